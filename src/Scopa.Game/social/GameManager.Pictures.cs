using Scopa.Engine.Scene;
using Scopa.Game.Social;

namespace Scopa.Game;

// The players' pictures at the table.
public sealed partial class GameManager
{
    /// <summary>An online seat's picture: fetched by the player's push id, decoded off the main loop, kept as a file.</summary>
    void FetchSeatPicture(Node avatar, string userId)
    {
        if (!PlayerIds.IsPushId(userId) || Setup.contro_computer) return;
        StartCoroutine(PlayerPictures.For(Host).Fetch(userId, pic =>
        {
            if (pic is not null && !avatar.IsDestroyed) ShowAvatar(avatar, pic, "");
        }));
    }

    /// <summary>The local player's own picture from the profile file, once read; a missing or unsound one leaves the placeholder.</summary>
    void ShowOwnPicture(Node avatar) =>
        StartCoroutine(ProfilePicture.Load(Host, 512, pic =>
        {
            if (pic is not null && !avatar.IsDestroyed) ShowAvatar(avatar, pic, "");
        }));
}
