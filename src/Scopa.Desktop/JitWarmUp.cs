using System.Reflection;
using System.Runtime.CompilerServices;

namespace Scopa.Desktop;

/// <summary>
/// Compiles, on a worker thread, the methods the first screen runs as it is built (the scene graph, widgets, text
/// layout and the screens' own code), while the main thread waits for the window to open. What the worker has
/// compiled the main thread finds ready; what it has not reached yet the main thread compiles itself as before.
/// </summary>
internal static class JitWarmUp
{
    /// <summary>Namespaces whose methods are compiled ahead, by prefix.</summary>
    private static readonly string[] Namespaces =
    [
        "Scopa.Engine.Scene", "Scopa.Engine.Widgets", "Scopa.Engine.Layout", "Scopa.Engine.Text", "Scopa.Engine.Hosting",
        "Scopa.Engine.Rendering", "Scopa.Engine.Input", "Scopa.Game.UI", "Scopa.Game.Lobby", "Scopa.Game.Assets.Screens",
    ];

    /// <summary>Starts the warm-up on a worker thread; it ends by itself, or early when <paramref name="stop"/> is cancelled.</summary>
    public static Task Start(CancellationToken stop) => Task.Run(() => Run(stop), CancellationToken.None);

    /// <returns>The number of methods compiled.</returns>
    public static int Run(CancellationToken stop)
    {
        int compiled = 0;
        foreach (var assembly in new[] { typeof(Scopa.Engine.Scene.Node).Assembly, typeof(Scopa.Game.ScopaApp).Assembly })
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (stop.IsCancellationRequested) return compiled;
                if (type.IsGenericTypeDefinition || type.IsInterface || type.Namespace is not { } ns
                    || !Namespaces.Any(p => ns.StartsWith(p, StringComparison.Ordinal))) continue;
                const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
                MethodBase[] methods;
                try { methods = [.. type.GetMethods(all), .. type.GetConstructors(all)]; }
                catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or NotSupportedException) { continue; }
                foreach (var m in methods)
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.MethodImplementationFlags.HasFlag(MethodImplAttributes.InternalCall)) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);
                        compiled++;
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        // Only a head start: a method the runtime will not compile ahead is compiled when first called.
                    }
                }
            }
        }
        return compiled;
    }
}
