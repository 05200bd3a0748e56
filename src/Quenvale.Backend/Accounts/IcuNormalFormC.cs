using System.Runtime.InteropServices;

namespace Quenvale.Backend.Accounts;

/// <summary>
/// Unicode normal form C computed by the system's ICU library, called directly. A process running
/// with invariant globalization (the game, which keeps the invariant culture's ordinal sorting and
/// casing everywhere and starts faster without ICU) has no normalisation in the runtime: its
/// <see cref="string.Normalize(System.Text.NormalizationForm)"/> returns non-ASCII text unchanged.
/// Loading ICU for the whole process would change how the game compares and sorts text, so only this
/// one function is taken from it, and only when a name first needs it.
/// </summary>
/// <remarks>
/// The library is the system's, found by the system's loader as the runtime finds it: <c>libicuuc.so.N</c>
/// (the newest major version found) on Linux, <c>icu.dll</c> or <c>icuuc.dll</c> on Windows, <c>libicucore.dylib</c> on
/// macOS. ICU's functions carry the major version as a suffix on most Linux builds
/// (<c>unorm2_normalize_72</c>), and none on the others; both are tried.
/// </remarks>
internal static unsafe class IcuNormalFormC
{
    private const int OldestMajorVersion = 50, NewestMajorVersion = 99;
    private const int BufferOverflowError = 15;

    private sealed class Functions(nint normaliser, delegate* unmanaged<nint, char*, int, char*, int, int*, int> normalize)
    {
        public readonly nint Normaliser = normaliser;
        public readonly delegate* unmanaged<nint, char*, int, char*, int, int*, int> Normalize = normalize;
    }

    // A native library is process-wide by nature; the handle and the normaliser ICU hands out are
    // immutable and thread-safe once loaded.
    private static readonly Lazy<Functions?> Loaded = new(Load);

    /// <summary>Whether ICU was found and its normaliser loaded (loads it on the first call).</summary>
    public static bool Available => Loaded.Value is not null;

    /// <summary>
    /// <paramref name="text"/> in normal form C, or null when ICU is not available. The text must be
    /// well-formed UTF-16 (ICU passes a lone surrogate through unchanged).
    /// </summary>
    public static string? Compose(string text)
    {
        if (Loaded.Value is not { } icu) return null;
        // Normal form C is at most three times as long as its input; the loop is for an ICU that says otherwise.
        var capacity = text.Length * 3 + 1;
        while (true)
        {
            var buffer = new char[capacity];
            int error = 0, length;
            fixed (char* source = text)
            fixed (char* destination = buffer)
                length = icu.Normalize(icu.Normaliser, source, text.Length, destination, buffer.Length, &error);
            if (error == BufferOverflowError && length > capacity)
            {
                capacity = length;
                continue;
            }
            // Negative codes are warnings (an output that exactly fills the buffer is not terminated).
            if (error > 0) throw new InvalidOperationException($"ICU could not normalise the text (error {error}).");
            return new string(buffer, 0, length);
        }
    }

    private static Functions? Load()
    {
        foreach (var (library, version) in Candidates())
        {
            if (!NativeLibrary.TryLoad(library, out var handle)) continue;
            foreach (var suffix in Suffixes(version))
            {
                if (!NativeLibrary.TryGetExport(handle, "unorm2_getNFCInstance" + suffix, out var getInstance)
                    || !NativeLibrary.TryGetExport(handle, "unorm2_normalize" + suffix, out var normalize)) continue;
                var error = 0;
                var normaliser = ((delegate* unmanaged<int*, nint>)getInstance)(&error);
                if (error > 0 || normaliser == 0) continue;
                return new Functions(normaliser, (delegate* unmanaged<nint, char*, int, char*, int, int*, int>)normalize);
            }
            NativeLibrary.Free(handle);
        }
        return null;
    }

    private static IEnumerable<(string Library, int? Version)> Candidates()
    {
        if (OperatingSystem.IsWindows())
        {
            yield return ("icu.dll", null);
            yield return ("icuuc.dll", null);
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return ("libicucore.dylib", null);
        }
        else
        {
            for (var version = NewestMajorVersion; version >= OldestMajorVersion; version--)
                yield return ($"libicuuc.so.{version}", version);
            yield return ("libicuuc.so", null);
        }
    }

    private static IEnumerable<string> Suffixes(int? version)
    {
        if (version is { } known)
        {
            yield return $"_{known}";
            yield return "";
            yield break;
        }
        yield return "";
        for (var v = NewestMajorVersion; v >= OldestMajorVersion; v--) yield return $"_{v}";
    }
}
