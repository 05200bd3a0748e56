using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Quenvale.Host.Physics;

/// <summary>
/// The physics engine's contact solver is marked for aggressive optimisation, which the
/// ahead-of-time compiler leaves out by design: without this, the first contact of a run waits
/// several milliseconds for it to be compiled. The first world of the process has it compiled on a
/// background thread while the scene is still being built.
/// </summary>
internal static class EngineCode
{
    private static readonly Type[] SolverTypes = [typeof(ContactData), typeof(ContactData.Contact)];

    static EngineCode() => BackgroundPreparation.Start("physics preparation", CompileSolver);

    /// <summary>Starts the compilation once per process (the static constructor does the work).</summary>
    public static void Prepare()
    {
    }

    private static void CompileSolver()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in SolverTypes)
        {
            foreach (var method in type.GetMethods(all))
            {
                if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0 || method.ContainsGenericParameters) continue;
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
    }
}
