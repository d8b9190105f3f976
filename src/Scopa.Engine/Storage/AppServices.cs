using System.Reflection;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Audio;
using Scopa.Engine.Hosting;
using Scopa.Engine.Localization;
using Scopa.Engine.Logging;
using Scopa.Engine.Platform;
using Scopa.Engine.Settings;
using Scopa.Engine.Web;

namespace Scopa.Engine.Storage;

/// <summary>What <see cref="AppServices.Create"/> builds the services from.</summary>
public sealed record AppServicesOptions
{
    /// <summary>The root folder (<c>--data DIR</c>); null for the per-user default.</summary>
    public string? DataRoot { get; init; }
    /// <summary>Folders made already (they win over <see cref="DataRoot"/>).</summary>
    public AppFolders? Folders { get; init; }
    /// <summary>A redactor made already, e.g. the one the logger factory redacts with.</summary>
    public SecretRedactor? Redactor { get; init; }
    /// <summary>A settings store opened already (the window reads its place from it before the app starts).</summary>
    public SettingsStore? Settings { get; init; }
    /// <summary>The notices that store reports to (used with <see cref="Settings"/>).</summary>
    public StorageNotices? Notices { get; init; }
    /// <summary>The system's language code ("it", "pt-BR"); null for English.</summary>
    public string? SystemLanguage { get; init; }
    /// <summary>The sound output the mixer plays through; null for none (sounds are accepted and not heard).</summary>
    public IAudioBackend? Audio { get; init; }
    /// <summary>The HTTP handler of the web service; null for real sockets. Tests pass their own.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }
    /// <summary>A logger factory to use instead of the debug log file and console.</summary>
    public ILoggerFactory? LoggerFactory { get; init; }
    /// <summary>Log to the console besides the debug log file.</summary>
    public bool ConsoleLog { get; init; } = true;
    /// <summary>The lowest level logged.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Debug;
    /// <summary>A folder of sound files; null for none.</summary>
    public string? SoundFolder { get; init; }
    /// <summary>Assemblies whose embedded ".wav" and ".ogg" resources are sounds by name.</summary>
    public IReadOnlyList<Assembly> SoundAssemblies { get; init; } = [];
    /// <summary>
    /// The clock of the web time-outs, the cached pictures' ages and the dates written to disk; null for the
    /// system's. <see cref="AppServices.EnsureInstalled"/> gives the host's clock.
    /// </summary>
    public TimeProvider? Time { get; init; }
    /// <summary>Send the device key (made once, kept in the data folder) with every web request.</summary>
    public bool UseDeviceKey { get; init; } = true;
}

/// <summary>
/// The engine services of one player, built together: folders, the redacting logger factory, the settings store,
/// the localizer, the web service with its picture cache and device key, the sound library and the audio mixer.
/// Build them before the host (the host takes <see cref="LoggerFactory"/> and <see cref="Audio"/>), then
/// <see cref="Install"/> them so screens find each by type in <c>Host.Services</c>.
/// </summary>
public sealed class AppServices : IDisposable
{
    private readonly bool _ownsLoggerFactory;

    /// <summary>The data and cache folders.</summary>
    public AppFolders Folders { get; }
    /// <summary>Blanks the secrets of this run (the device key) out of every log line.</summary>
    public SecretRedactor Redactor { get; }
    /// <summary>Loggers whose lines are redacted; to the debug log file and the console unless given.</summary>
    public ILoggerFactory LoggerFactory { get; }
    /// <summary>What happened to the player's files (damage repaired, failed writes), for the screens to tell him.</summary>
    public StorageNotices Notices { get; }
    /// <summary>The player's key-value settings.</summary>
    public SettingsStore Settings { get; }
    /// <summary>Phrases and the current language.</summary>
    public Localizer Localizer { get; }
    /// <summary>HTTP requests, with the device key on each.</summary>
    public WebService Web { get; }
    /// <summary>Downloaded pictures kept in the cache folder.</summary>
    public PictureCache Pictures { get; }
    /// <summary>Sound clips by name.</summary>
    public SoundLibrary Sounds { get; }
    /// <summary>Music and effects with their mute and volume.</summary>
    public AudioMixer Audio { get; }
    /// <summary>The clock the services read (see <see cref="AppServicesOptions.Time"/>).</summary>
    public TimeProvider Time { get; }
    /// <summary>The device secret sent as <see cref="WebService.DeviceKeyHeader"/>; empty when not used.</summary>
    public string DeviceKey { get; }

    private AppServices(AppServicesOptions o)
    {
        Folders = o.Folders ?? AppFolders.Create(o.DataRoot);
        Redactor = o.Redactor ?? new SecretRedactor();
        if (o.LoggerFactory is not null)
        {
            LoggerFactory = EngineLogging.Redacting(o.LoggerFactory, Redactor);
        }
        else
        {
            LoggerFactory = EngineLogging.Create(Folders, Redactor, o.MinimumLevel, o.ConsoleLog);
            _ownsLoggerFactory = true;
        }
        Time = o.Time ?? TimeProvider.System;
        Notices = o.Notices ?? new StorageNotices();
        Settings = o.Settings ?? SettingsStore.Open(Folders, LoggerFactory.CreateLogger("Scopa.Settings"), Time, Notices);
        Localizer = new Localizer(Settings, o.SystemLanguage, LoggerFactory.CreateLogger("Scopa.Localization"));
        Pictures = PictureCache.In(Folders, Time);
        Web = new WebService(o.HttpHandler, LoggerFactory.CreateLogger("Scopa.Web"), Redactor, Pictures, Time);
        DeviceKey = o.UseDeviceKey ? Scopa.Engine.Web.DeviceKey.LoadOrCreate(Folders, LoggerFactory.CreateLogger("Scopa.Web"), Notices, Time) : "";
        if (DeviceKey.Length > 0) Web.SetDeviceKey(DeviceKey);
        Sounds = new SoundLibrary(o.SoundFolder, o.SoundAssemblies, LoggerFactory.CreateLogger("Scopa.Audio"));
        Audio = new AudioMixer(o.Audio ?? new SilentBackend());
    }

    /// <summary>Builds the services (creating the folders, loading the settings and the device key).</summary>
    public static AppServices Create(AppServicesOptions? options = null) => new(options ?? new AppServicesOptions());

    /// <summary>Registers every service with <paramref name="host"/> by its type.</summary>
    public void Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Services.Set(this);
        host.Services.Set(Folders);
        host.Services.Set(Redactor);
        host.Services.Set(Notices);
        host.Services.Set(Settings);
        host.Services.Set(Localizer);
        host.Services.Set(Web);
        host.Services.Set(Pictures);
        host.Services.Set(Sounds);
        host.Services.Set(Audio);
        host.Services.Set(Time);
    }

    /// <summary>
    /// The services registered with <paramref name="host"/>; when there are none, builds them on the host's logger
    /// factory, audio and system language, and installs them. Folders, a redactor, a settings store and its notices
    /// already registered with the host are used; otherwise the folders are made under <paramref name="dataRoot"/>. A <see cref="HeadlessHost"/>
    /// given no root gets a fresh folder under the system's temp folder, removed when the process ends, so tests and
    /// tools never touch a player's own data.
    /// </summary>
    public static AppServices EnsureInstalled(EngineHost host, string? dataRoot)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Services.TryGet<AppServices>() is { } existing) return existing;
        if (string.IsNullOrWhiteSpace(dataRoot) && host is HeadlessHost && !host.Services.Has<AppFolders>())
        {
            string temp = Path.Combine(Path.GetTempPath(), "scopa-headless-" + Guid.NewGuid().ToString("N"));
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try { Directory.Delete(temp, recursive: true); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            };
            dataRoot = temp;
        }
        var services = Create(new AppServicesOptions
        {
            DataRoot = dataRoot,
            Folders = host.Services.TryGet<AppFolders>(),
            Redactor = host.Services.TryGet<SecretRedactor>(),
            Settings = host.Services.TryGet<SettingsStore>(),
            Notices = host.Services.TryGet<StorageNotices>(),
            SystemLanguage = host.Platform.SystemLanguage,
            Audio = host.Audio,
            LoggerFactory = host.LoggerFactory,
            Time = host.Clock.TimeProvider,
        });
        services.Install(host);
        return services;
    }

    /// <summary>Writes pending settings and releases the web client and the log file.</summary>
    public void Dispose()
    {
        Settings.Save();
        Web.Dispose();
        if (_ownsLoggerFactory) LoggerFactory.Dispose();
    }

    private sealed class SilentBackend : IAudioBackend
    {
        private int _next;
        public int Play(SoundClip clip, float volume, bool loop) => ++_next;
        public void Stop(int handle) { }
        public bool IsPlaying(int handle) => false;
        public void SetVolume(int handle, float volume) { }
    }
}
