using System.Collections;
using Scopa.Engine.Localization;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;

namespace Scopa.Game.Social;

/// <summary>
/// The profile's picture: shows the local file each time the panel becomes visible, and sets a new picture from
/// the chooser (round-cropped) or the avatar creator (as composed): local file first, then the upload.
/// </summary>
public sealed class ProfilePictureScript : Component
{
    public Image? avatar;
    public Label? note;
    public Node? chooser, creator;
    /// <summary>Runs the saving of a new picture: a component of the menu that is up whether or not the profile
    /// panel is open (the chooser and the creator may be opened on their own).</summary>
    public Component? saver;
    /// <summary>Other picture controls that show the same picture (a small one in a header).</summary>
    public List<Image> mirrors = [];

    /// <summary>How the last picture change ended (tests read it).</summary>
    public PictureSaved? LastSaved { get; private set; }

    protected override void OnEnable() => StartCoroutine(ReadMyPNG());

    /// <summary>Shows the local file in the picture control; a missing or unsound file leaves it as it is.</summary>
    public IEnumerator ReadMyPNG()
    {
        Picture? pic = null;
        yield return ProfilePicture.Load(Host, 512, p => pic = p);
        if (pic is not null && avatar is not null) Show(pic);
        // A picture set before the player registered goes to the server once he has.
        yield return ProfilePicture.UploadPending(Host, o => { if (o is not null) LastSaved = o; });
    }

    public void PickImage() => chooser?.SetActive(true);

    public void OpenCreator() => creator?.SetActive(true);

    /// <summary>A picture from the chooser: shown uncropped at once, then round-cropped and saved.</summary>
    public void OnPicked(Picture picture)
    {
        Show(picture);
        var crop = CanvasExtensions.RoundCrop(picture);
        StartSave(crop);
    }

    /// <summary>A portrait from the creator: shown and saved as it is.</summary>
    public void OnComposed(Picture portrait)
    {
        Show(portrait);
        StartSave(portrait);
    }

    private void StartSave(Picture picture)
    {
        if (Node.ActiveInHierarchy || saver is null) StartCoroutine(Save(picture));
        else saver.StartCoroutine(Save(picture));
    }

    private IEnumerator Save(Picture picture)
    {
        PictureSaved outcome = PictureSaved.NotSaved;
        yield return ProfilePicture.Save(Host, picture, o => outcome = o);
        LastSaved = outcome;
        if (outcome is PictureSaved.Uploaded or PictureSaved.UploadFailed or PictureSaved.SavedOnly) Show(picture);
        string key = outcome switch
        {
            PictureSaved.Uploaded => "picture_uploaded",
            PictureSaved.SavedOnly => "picture_saved",
            PictureSaved.UploadFailed => "picture_upload_failed",
            _ => "chooser_missing",
        };
        if (note is not null) note.Text = Host.Services.TryGet<Localizer>() is { } l && l.Has(key) ? l.Get(key) : key;
    }

    private void Show(Picture picture)
    {
        foreach (var m in mirrors)
        {
            m.Picture = picture;
            m.Color = Color.White;
            m.PreserveAspect = true;
        }
        if (avatar is null) return;
        avatar.Picture = picture;
        avatar.Color = Color.White;
        CanvasExtensions.SizeToParent(avatar, 0);
    }
}
