using System.Reflection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Platform;
using Scopa.Engine.Storage;

namespace Scopa.Engine.Audio;

/// <summary>
/// Finds sound clips by name ("carta_giocata") as ".wav" or ".ogg" files: first in a folder on disk, then among
/// the embedded resources of the assemblies given (a resource whose name ends in ".carta_giocata.wav"). Each clip
/// is read once and kept, its <see cref="SoundClip.Duration"/> read from the file's headers. Names may hold
/// sub-folders ("voci/scopa"), never a way out of the folder.
/// </summary>
public sealed class SoundLibrary
{
    private static readonly string[] Extensions = [".wav", ".ogg"];

    private readonly string? _folder;
    private readonly Assembly[] _assemblies;
    private readonly ILogger _log;
    private readonly Dictionary<string, SoundClip?> _clips = new(StringComparer.Ordinal);

    /// <summary>A library over <paramref name="folder"/> (null: none) and the embedded resources of <paramref name="assemblies"/>.</summary>
    public SoundLibrary(string? folder, IEnumerable<Assembly>? assemblies = null, ILogger? logger = null)
    {
        _folder = folder is null ? null : Path.GetFullPath(folder);
        _assemblies = assemblies?.ToArray() ?? [];
        _log = logger ?? NullLogger.Instance;
    }

    /// <summary>The clip named <paramref name="name"/>, or null (logged once) when no file or resource holds it.</summary>
    public SoundClip? TryGet(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        lock (_clips)
        {
            if (_clips.TryGetValue(name, out var known)) return known;
            var clip = FromFolder(name) ?? FromResources(name);
            if (clip is null) _log.LogWarning("Suono non trovato / sound not found: {Name}", name);
            _clips[name] = clip;
            return clip;
        }
    }

    /// <summary>The clip named <paramref name="name"/>; throws <see cref="FileNotFoundException"/> when there is none.</summary>
    public SoundClip Get(string name) => TryGet(name) ?? throw new FileNotFoundException($"no sound named {name}");

    /// <summary>Adds (or replaces) a clip made elsewhere, e.g. a generated tone.</summary>
    public void Add(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_clips) _clips[clip.Name] = clip;
    }

    /// <summary>A clip from bytes, with its length read from the headers.</summary>
    public static SoundClip FromBytes(string name, byte[] data, string fileType)
    {
        string type = fileType.StartsWith('.') ? fileType.ToLowerInvariant() : "." + fileType.ToLowerInvariant();
        return new SoundClip(name, data, type) { Duration = SoundLength.Seconds(data, type) };
    }

    private SoundClip? FromFolder(string name)
    {
        if (_folder is null) return null;
        foreach (var ext in Extensions)
        {
            if (!SafePath.TryCombine(_folder, [name + ext], out var path, out _)) return null;
            try
            {
                if (File.Exists(path)) return FromBytes(name, File.ReadAllBytes(path), ext);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.LogWarning("Could not read the sound {Path}: {Error}", path, ex.Message);
            }
        }
        return null;
    }

    private SoundClip? FromResources(string name)
    {
        string dotted = name.Replace('/', '.').Replace('\\', '.');
        foreach (var assembly in _assemblies)
        {
            foreach (var ext in Extensions)
            {
                string suffix = "." + dotted + ext;
                string? resource = assembly.GetManifestResourceNames()
                    .FirstOrDefault(r => r.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) || r.Equals(dotted + ext, StringComparison.OrdinalIgnoreCase));
                if (resource is null) continue;
                using var stream = assembly.GetManifestResourceStream(resource);
                if (stream is null) continue;
                using var memory = new MemoryStream();
                stream.CopyTo(memory);
                return FromBytes(name, memory.ToArray(), ext);
            }
        }
        return null;
    }
}
