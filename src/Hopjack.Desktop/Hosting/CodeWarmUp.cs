using System.Reflection;
using System.Runtime.CompilerServices;
using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// Compiles the game's code before it is first needed. The runtime compiles a method the first time it
/// runs; in a level that is the frame of the first shot, the first ragdoll or the first win window, and
/// dozens of methods compiled in one frame make a hitch of tens of milliseconds. Compiling them at
/// start-up, while the loader scene shows, moves that cost out of play.
/// </summary>
/// <remarks>
/// Touches no game state: it compiles methods (which may run type initialisers, as a first call would)
/// and steps a throw-away physics world. The windowed game runs it on a background thread; the frame-cost
/// commands run it before they measure, as part of start-up.
/// </remarks>
internal static class CodeWarmUp
{
    /// <summary>
    /// The engine's, the game's and the physics library's assemblies: what a level's frame runs besides the
    /// framework. The host's own code is left out: it draws every frame from the first one on, so it is
    /// compiled at once, and it is the one part that talks to the window's graphics context.
    /// </summary>
    public static readonly Assembly[] Assemblies = [typeof(Engine).Assembly, typeof(GameManager).Assembly, typeof(Jitter2.World).Assembly];

    /// <summary>Compiles every method of <see cref="Assemblies"/> that needs no type arguments, then runs the physics library's contact paths.</summary>
    /// <returns>How many methods were compiled ahead.</returns>
    public static int Run()
    {
        int compiled = 0;
        foreach (Assembly assembly in Assemblies)
        {
            compiled += CompileAll(assembly);
        }

        // Most of the library's contact code is generic over its shapes: only running it compiles it.
        PhysicsWorld.WarmUp();
        return compiled;
    }

    /// <summary>Starts <see cref="Run"/> on a background thread of low priority and returns at once.</summary>
    public static void Start()
    {
        var thread = new Thread(static () => Run())
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warm-up",
        };
        thread.Start();
    }

    private static int CompileAll(Assembly assembly)
    {
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int compiled = 0;
        foreach (Type type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }

            foreach (MethodInfo method in type.GetMethods(declared))
            {
                compiled += Compile(method);
            }

            foreach (ConstructorInfo constructor in type.GetConstructors(declared))
            {
                compiled += Compile(constructor);
            }
        }

        return compiled;
    }

    private static int Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0
            || method.GetMethodBody() is null)
        {
            return 0;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or NotSupportedException or InvalidOperationException)
        {
            // A method the runtime cannot prepare ahead is compiled when it first runs, as without the warm-up.
            return 0;
        }
    }
}
