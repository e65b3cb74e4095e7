using System.Reflection;
using System.Runtime.InteropServices;

namespace Windlark.Engine.Raylib;

/// <summary>
/// Binds every entry point of the native library ahead, on a worker while the window opens: the runtime binds a native
/// function at its first call and allocates there (40 bytes a function), so the first additive particles, the first trail
/// or the first sound of a fresh profile's first attempt would each allocate in a frame of play.
/// </summary>
internal static class NativeBindings
{
    private static Task? s_bound;

    /// <summary>Starts the binding once per process. Main thread only.</summary>
    public static void Start() => s_bound ??= Task.Run(BindAll);

    /// <summary>
    /// Waits for the binding, before the game's frames: a function the main thread called first, racing the worker, would
    /// be bound and allocate in whichever frame that was.
    /// </summary>
    public static void Wait()
    {
        Start();
        s_bound!.Wait();
    }

    private static void BindAll()
    {
        try
        {
            BindEvery();
        }
        catch (Exception e)
        {
            // Only a head start: each function is still bound at its first call.
            Log.Warning($"Binding the native library's functions ahead failed: {e.Message}");
        }
    }

    private static void BindEvery()
    {
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(Raylib_cs.Raylib).Assembly.GetTypes())
        {
            foreach (var method in type.GetMethods(all))
            {
                if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
                try
                {
                    Marshal.Prelink(method);
                }
                catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException)
                {
                    // A function this build of the library lacks fails at its call as it would have anyway.
                }
            }
        }
    }
}
