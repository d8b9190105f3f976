using Scopa.Engine.Scene;

namespace Scopa.Game.UI;

/// <summary>The popup panels (overlays that open with <see cref="PopIn"/>) open on a screen and over it.</summary>
public static class Popups
{
    /// <summary>
    /// The popup on top of everything drawn: the layers over the screen first (by their drawing order), within a
    /// layer the last child; null when none is open. <paramref name="screenRoot"/> is any top-level node.
    /// </summary>
    public static Node? Top(Node screenRoot)
    {
        var layers = screenRoot.Parent is { } top
            ? top.Children.Where(n => n.ActiveSelf).OrderByDescending(n => n.SortOrder).ThenByDescending(n => n.SiblingIndex)
            : Enumerable.Repeat(screenRoot, 1);
        foreach (var layer in layers)
        {
            var found = TopIn(layer);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Closes the popup on top as its close button would; false (nothing closed) when none is open or the one on
    /// top has no close button (a question that must be answered): what lies under it is never closed instead.
    /// </summary>
    public static bool CloseTop(Node screenRoot)
    {
        if (Top(screenRoot)?.Find("Card/Close") is not { ActiveInHierarchy: true } close) return false;
        if (close.GetComponent<Scopa.Engine.Widgets.Button>() is not { IsInteractable: true } button) return false;
        button.OnClick.Invoke();
        return true;
    }

    private static Node? TopIn(Node node)
    {
        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            var child = node.GetChild(i);
            if (!child.ActiveSelf) continue;
            if (child.GetComponent<PopIn>() is not null) return child;
        }
        return null;
    }
}
