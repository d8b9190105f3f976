using Microsoft.Extensions.Logging;
using Scopa.Engine.Scene;

namespace Scopa.Game.Services;

/// <summary>A native class of the device the app can call into: it takes the app's activity and a text.</summary>
public interface INativeBridge
{
    void PrintString(object activity, string text);
}

/// <summary>What the device can tell about the apps installed on it.</summary>
public interface IDevicePackages
{
    /// <summary>The package names of the installed apps.</summary>
    IReadOnlyList<string> InstalledPackages();
}

/// <summary>A desktop has no package manager: no app is installed in the phone's sense.</summary>
public sealed class NoDevicePackages : IDevicePackages
{
    public IReadOnlyList<string> InstalledPackages() => [];
}

/// <summary>The native bridges this build knows, by class name; the setting names the one to use.</summary>
public static class NativeBridges
{
    public const string LogBridgeName = "Scopa.LogBridge";

    /// <summary>The bridge of a desktop: it writes the text to the debug log.</summary>
    public sealed class LogBridge(ILogger log) : INativeBridge
    {
        public List<string> Printed { get; } = [];

        public void PrintString(object activity, string text)
        {
            Printed.Add(text);
            log.LogInformation("native bridge: {Text}", text);
        }
    }

    /// <summary>A new instance of the named bridge class; null when this build has no class of that name.</summary>
    public static INativeBridge? Create(string name, ILogger log) => name switch
    {
        LogBridgeName => new LogBridge(log),
        _ => null,
    };
}

/// <summary>The test call into the device's native bridge.</summary>
public sealed class native_plugin : Component
{
    public const string Message = "This is an call to native android!";

    /// <summary>The bridge created by the last call (null when the named class does not exist).</summary>
    public INativeBridge? LastBridge { get; private set; }

    public void CallNativePlugin()
    {
        var log = Host.CreateLogger("Scopa.Native");
        log.LogDebug("calling native plugin");
        var name = DeviceServices.Of(Host)?.Settings.NativeBridge ?? NativeBridges.LogBridgeName;
        LastBridge = NativeBridges.Create(name, log);
        if (LastBridge is null)
        {
            log.LogWarning("no native bridge class {Name} in this build", name);
            return;
        }
        LastBridge.PrintString(Host, Message);
    }
}
