using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Quenvale.Host.Physics;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Host;

/// <summary>
/// Compiles, once per process and on a background thread, the methods the ahead-of-time compiler
/// leaves out by design because they are marked for aggressive optimisation: the physics engine's
/// contact solver, and the host's quaternion and matrix code (a transform's matrix, a body's pose
/// relative to its colliders, a camera blend), whose runtime vector code cannot be precompiled into
/// the host's image and would otherwise run unoptimised for all of a short run; and the runtime
/// library's sorts of the physics' own value types, which no image holds. Without this, the main
/// thread compiles each at its first call.
/// </summary>
/// <remarks>
/// <see cref="Start"/> as early as possible (a command that knows it will run a host starts it
/// before reading its content); every host starts it too. Compiling changes nothing a method does.
/// </remarks>
public static class CodePreparation
{
    // The host's first (they are called while the first scene is built), then the engine's (the first contact).
    internal static readonly Type[] Types =
        [typeof(Transform), typeof(PhysicsBody), typeof(CameraPose), typeof(ContactData.Contact)];

    /// <summary>
    /// Elements sorted to have a sort compiled: more than the sort's insertion-sort cut-off (16), so
    /// its partitioning is compiled as well.
    /// </summary>
    internal const int SortLength = 17;

    /// <summary>
    /// Starts the compilation unless it has been started before in this process; natively compiled
    /// code has nothing left to compile.
    /// </summary>
    public static void Start()
    {
        if (RuntimeFeature.IsDynamicCodeSupported) Once.Touch();
    }

    private static void CompileAll()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in Types)
        {
            foreach (var method in type.GetMethods(all))
            {
                if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0 || method.ContainsGenericParameters) continue;
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
        // The runtime library's sorts over the host's own value types (the physics' contact events and
        // moved triggers) have no precompiled form either: sorting once compiles them here.
        ContactTracker.PrepareSort();
        MovedTriggerPass.PrepareSort();
    }

    // A static constructor runs once per process, whichever thread gets there first.
    private static class Once
    {
        static Once() => BackgroundPreparation.Start("code preparation", CompileAll);

        public static void Touch()
        {
        }
    }
}
