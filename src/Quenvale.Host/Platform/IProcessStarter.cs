using System.Diagnostics;

namespace Quenvale.Host.Platform;

/// <summary>Starts an outside program. Replaceable so tests can see the command without running it.</summary>
public interface IProcessStarter
{
    /// <summary>Starts the program described by <paramref name="startInfo"/> and does not wait for it.</summary>
    /// <exception cref="System.ComponentModel.Win32Exception">The program cannot be started.</exception>
    void Start(ProcessStartInfo startInfo);
}

/// <summary>Starts programs with <see cref="Process.Start(ProcessStartInfo)"/>.</summary>
public sealed class SystemProcessStarter : IProcessStarter
{
    /// <inheritdoc />
    public void Start(ProcessStartInfo startInfo)
    {
        using var process = Process.Start(startInfo);
    }
}
