using System.Collections;
using Scopa.Engine.Localization;
using Scopa.Engine.Rendering;
using Scopa.Engine.Runtime;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Game.Social;

/// <summary>
/// The in-app file chooser: the player's places, one folder's folders and files as a list, and the chosen file read
/// off the main loop. A file that is not a sound PNG or JPEG picture gets a clear message and the chooser stays open.
/// </summary>
public sealed class PictureChooserScript : Component
{
    /// <summary>Side of a thumbnail in the list, pixels.</summary>
    public const int ThumbnailSide = 96;
    /// <summary>At most this many pictures of a folder get a thumbnail (the rest keep their mark).</summary>
    public const int MaxThumbnails = 120;

    public Node? contentPanel;
    public Label? pathLabel;
    public Label? message;
    /// <summary>The plain note of an empty folder, over the list.</summary>
    public Node? emptyNote;
    public Func<Node, ChooserEntry, Node>? itemTemplate;
    /// <summary>Hears the picture picked (scaled to <see cref="PictureChooser.MaxSide"/> at most).</summary>
    public Action<Picture>? Picked;

    public string Folder { get; private set; } = "";
    public bool Busy { get; private set; }
    /// <summary>Thumbnails shown so far in the open folder.</summary>
    public int ThumbnailsShown { get; private set; }

    int _listing;

    protected override void OnEnable()
    {
        Say("");
        if (Folder.Length == 0 || !Directory.Exists(Folder))
        {
            var places = PictureChooser.Places();
            Open(places.Count > 0 ? places[0].Path : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        }
    }

    /// <summary>Shows the entries of a folder.</summary>
    public void Open(string folder)
    {
        Folder = folder;
        if (pathLabel is not null) { pathLabel.RichText = false; pathLabel.Text = FolderText(folder); }
        contentPanel?.DestroyChildren();
        var entries = PictureChooser.List(folder);
        Say("");
        emptyNote?.SetActive(entries.Count == 0);
        _listing++;
        ThumbnailsShown = 0;
        if (contentPanel is null || itemTemplate is null) return;
        var thumbnails = new List<(Image Image, string Path)>();
        foreach (var e in entries)
        {
            var item = itemTemplate(contentPanel, e);
            var entry = e;
            (item.GetComponent<Button>() ?? item.AddComponent<Button>()).OnClick.AddListener(() => Choose(entry));
            if (!e.IsFolder && PictureChooser.LooksLikePicture(e.Name) && thumbnails.Count < MaxThumbnails
                && item.Find("Icon")?.GetComponent<Image>() is { } icon)
                thumbnails.Add((icon, e.Path));
        }
        if (thumbnails.Count > 0 && Node.ActiveInHierarchy) StartCoroutine(Thumbnails(thumbnails, _listing));
    }

    /// <summary>"Pictures › Holidays": the place and the folders below it, never a raw path.</summary>
    string FolderText(string folder)
    {
        var (key, names) = PictureChooser.Describe(folder, PictureChooser.Places());
        string place = Host.Services.TryGet<Localizer>() is { } l && l.Has(key) ? l.Get(key) : key;
        return names.Count == 0 ? place : place + " › " + string.Join(" › ", names);
    }

    /// <summary>Decodes the folder's pictures one after another on a worker thread and shows each as it comes.</summary>
    IEnumerator Thumbnails(List<(Image Image, string Path)> list, int listing)
    {
        foreach (var (image, path) in list)
        {
            if (listing != _listing) yield break;
            var work = PictureFiles.LoadAsync(path, ThumbnailSide);
            yield return new WaitUntil(() => work.IsCompleted);
            if (listing != _listing) yield break;
            if (work.Result.Picture is not { } pic || image.IsDestroyed) continue;
            image.Picture = pic;
            image.Color = Color.White;
            image.PreserveAspect = true;
            image.CornerRadius = 0;
            ThumbnailsShown++;
        }
    }

    public void Up()
    {
        if (Directory.GetParent(Folder) is { } parent) Open(parent.FullName);
    }

    /// <summary>A tap on an entry: a folder opens, a file is read.</summary>
    public void Choose(ChooserEntry e)
    {
        if (e.IsFolder) { Open(e.Path); return; }
        if (Busy) return;
        StartCoroutine(Read(e.Path));
    }

    private IEnumerator Read(string path)
    {
        Busy = true;
        Say("chooser_loading");
        var work = PictureFiles.LoadAsync(path, PictureChooser.MaxSide);
        yield return new WaitUntil(() => work.IsCompleted);
        Busy = false;
        var read = work.Result;
        if (read.Picture is not { } pic)
        {
            Say(PictureChooser.MessageKey(read.Problem));
            yield break;
        }
        Say("");
        Node.SetActive(false);
        Picked?.Invoke(pic);
    }

    /// <summary>The message shown now ("" for none).</summary>
    public string Message => message?.Text ?? "";

    private void Say(string key)
    {
        if (message is null) return;
        message.Text = key.Length == 0 ? "" : Host.Services.TryGet<Localizer>() is { } l && l.Has(key) ? l.Get(key) : key;
    }
}
