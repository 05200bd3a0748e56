using System.Reflection;

namespace Quenvale.Host.Tests.Diagnostics;

public sealed class CodePreparationTests
{
    [Fact]
    public void Every_host_method_marked_for_aggressive_optimisation_is_compiled_ahead_and_the_solver_has_some()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        static bool Marked(MethodInfo m) => (m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0;

        // A method marked but left off the list is compiled on the main thread at its first call.
        var marked = typeof(GameHost).Assembly.GetTypes().Where(t => t.GetMethods(all).Any(Marked)).ToList();
        Assert.NotEmpty(marked);
        Assert.All(marked, t => Assert.Contains(t, CodePreparation.Types));
        // Listed types that no longer hold such methods (a renamed engine type) prepare nothing.
        Assert.All(CodePreparation.Types, t => Assert.Contains(t.GetMethods(all), Marked));
    }
}
