using System.Runtime.InteropServices;

namespace Torvane.Backend.Raylib;

/// <summary>
/// Tunes the C library's allocator for drawing. A software GL driver allocates and frees
/// large blocks on every draw call; with glibc's default thresholds each of those is mapped
/// and unmapped, or the top of the heap is handed back and taken again, every frame, which
/// costs more than the drawing itself (page faults on first touch, the calls into the kernel).
/// Raising the thresholds keeps freed blocks in the heap for the next frame; the peak memory is
/// the same, since the blocks are needed again at once.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>Blocks up to this size come from the heap instead of a mapping of their own
    /// (glibc's largest allowed value on 64-bit systems).</summary>
    public const int MmapThreshold = 32 * 1024 * 1024;

    /// <summary>Free memory at the top of the heap is given back above this size only.</summary>
    public const int TrimThreshold = 128 * 1024 * 1024;

    private const int M_TRIM_THRESHOLD = -1;
    private const int M_MMAP_THRESHOLD = -3;

    /// <summary>Sets the thresholds where the platform's allocator has them (glibc on Linux);
    /// call it before the GL context is made. True when both were taken.</summary>
    public static bool KeepBlocksForReuse()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            // mallopt answers 1 when it took the value.
            var mmap = mallopt(M_MMAP_THRESHOLD, MmapThreshold) == 1;
            var trim = mallopt(M_TRIM_THRESHOLD, TrimThreshold) == 1;
            return mmap && trim;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: the allocator keeps its own policy.
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);
}
