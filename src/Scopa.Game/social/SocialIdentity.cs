using Scopa.Engine.Settings;

namespace Scopa.Game.Social;

/// <summary>The player's own name and ids as the registration stored them.</summary>
public readonly record struct SocialIdentity(string Name, string PushId, string ServerId)
{
    public const string KeyName = "PlayerName";
    public const string KeyServerId = "Id_player";
    public const string KeyPushId = "playerid_salvato";

    /// <summary>Registered with the server and known to the push service: both ids of the server's form.</summary>
    public bool CanMessage => PlayerIds.IsPushId(PushId) && PlayerIds.IsServerId(ServerId) && Name.Trim().Length > 0;

    /// <summary>Registered with both ids, so a picture can go to the server under the push id.</summary>
    public bool CanUpload => PlayerIds.IsPushId(PushId) && PlayerIds.IsServerId(ServerId);

    public static SocialIdentity From(SettingsStore settings) => new(
        settings.GetString(KeyName).Trim(), settings.GetString(KeyPushId).Trim(), settings.GetString(KeyServerId).Trim());
}
