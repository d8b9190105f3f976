/*
 * Puts one muted line of text in each of two gallery panels, under the body node the caller
 * passes, and keeps no state.
 */
using Scopa.Engine.Scene;
using static Scopa.Game.Gallery.GalleryLook;

namespace Scopa.Game.Gallery;

public static partial class WidgetGallery
{
    private static void ChoicesPanel(Node body)
    {
        Text(Fill(body, "Pending"), "Toggles and the drop-down appear here.", Body, Muted);
    }

    private static void EntryPanel(Node body)
    {
        Text(Fill(body, "Pending"), "The text field and the scroll view appear here.", Body, Muted);
    }
}
