using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Widgets;
using Scopa.Game.Assets.Art;

namespace Scopa.Game.Social;

/// <summary>
/// The avatar creator: four layers (body, hair, kit, face) chosen with arrows that wrap around, stacked in four
/// image controls; the confirm button merges them into the profile picture.
/// </summary>
public sealed class avatar_creator_script : Component
{
    public IReadOnlyList<Picture> imageArray_hairs = [], imageArray_faces = [], imageArray_bodies = [], imageArray_kit = [];
    public int hairs_index, faces_index, body_index, kit_index;
    public Picture? tex_hairs, tex_face, tex_body, tex_kit;
    public Image? hair_img, face_img, body_img, kit_img;
    /// <summary>Hears the merged portrait when the player confirms.</summary>
    public Action<Picture>? Confirmed;

    private bool _started;

    protected override void Awake()
    {
        if (imageArray_bodies.Count == 0) imageArray_bodies = AvatarLayers.Bodies;
        if (imageArray_hairs.Count == 0) imageArray_hairs = AvatarLayers.Hairs;
        if (imageArray_faces.Count == 0) imageArray_faces = AvatarLayers.Faces;
        if (imageArray_kit.Count == 0) imageArray_kit = AvatarLayers.Kits;
    }

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        set_body(0); set_face(0); set_hairs(0); set_kit(0);
    }

    public void set_body(int index) => Show(imageArray_bodies, body_index = index, ref tex_body, body_img);
    public void set_face(int index) => Show(imageArray_faces, faces_index = index, ref tex_face, face_img);
    public void set_hairs(int index) => Show(imageArray_hairs, hairs_index = index, ref tex_hairs, hair_img);
    public void set_kit(int index) => Show(imageArray_kit, kit_index = index, ref tex_kit, kit_img);

    public void select_right_hair() => set_hairs(Step(hairs_index, 1, imageArray_hairs.Count));
    public void select_left_hair() => set_hairs(Step(hairs_index, -1, imageArray_hairs.Count));
    public void select_right_face() => set_face(Step(faces_index, 1, imageArray_faces.Count));
    public void select_left_face() => set_face(Step(faces_index, -1, imageArray_faces.Count));
    public void select_right_body() => set_body(Step(body_index, 1, imageArray_bodies.Count));
    public void select_left_body() => set_body(Step(body_index, -1, imageArray_bodies.Count));
    public void select_right_kit() => set_kit(Step(kit_index, 1, imageArray_kit.Count));
    public void select_left_kit() => set_kit(Step(kit_index, -1, imageArray_kit.Count));

    /// <summary>The index one step to the right (+1) or left (−1), wrapping around <paramref name="count"/>.</summary>
    public static int Step(int index, int by, int count) => count <= 0 ? 0 : ((index + by) % count + count) % count;

    /// <summary>The confirm button: the merged portrait goes to <see cref="Confirmed"/> and the creator hides.</summary>
    public void ok_mrge_click()
    {
        if (tex_body is null || tex_hairs is null || tex_kit is null || tex_face is null) return;
        var portrait = AvatarMerge.Portrait(tex_body, tex_hairs, tex_kit, tex_face);
        Confirmed?.Invoke(portrait);
        Node.SetActive(false);
    }

    private static void Show(IReadOnlyList<Picture> pictures, int index, ref Picture? chosen, Image? control)
    {
        if (pictures.Count == 0) return;
        chosen = pictures[Math.Clamp(index, 0, pictures.Count - 1)];
        if (control is null) return;
        control.Picture = chosen;
        control.Color = Color.White;
        control.PreserveAspect = true;
    }
}
