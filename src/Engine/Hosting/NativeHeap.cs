using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Asks the C allocator (glibc's) to hand freed memory back to the system. Glyph atlases and textures are
/// native memory; without this, memory freed after a burst of window resizes stays with the process.
/// Does nothing on other C libraries.
/// </summary>
static unsafe class NativeHeap
{
    const int MmapThreshold = -3;
    // Blocks from this size up get their own mapping, which is returned to the system the moment it is freed.
    const int MappedFromBytes = 256 * 1024;

    static bool looked;
    static delegate* unmanaged<nuint, int> mallocTrim;
    static delegate* unmanaged<int, int, int> mallopt;
    static long lastTrim;

    static void Look()
    {
        if (looked) return;
        looked = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        if (NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)) mallocTrim = (delegate* unmanaged<nuint, int>)trim;
        if (NativeLibrary.TryGetExport(libc, "mallopt", out var opt)) mallopt = (delegate* unmanaged<int, int, int>)opt;
    }

    /// <summary>Makes large blocks (atlases, pixel buffers) their own mappings, so freeing them returns the memory at once.</summary>
    /// <remarks>A fixed threshold also stops glibc raising it after each large free, which is what keeps resize churn resident.</remarks>
    public static void ReturnLargeBlocksOnFree()
    {
        Look();
        if (mallopt != null) mallopt(MmapThreshold, MappedFromBytes);
    }

    /// <summary>Returns free memory at the top and inside the heap to the system; at most once a second.</summary>
    public static void Trim()
    {
        Look();
        if (mallocTrim == null) return;
        long now = Environment.TickCount64;
        if (now - lastTrim < 1000) return;
        lastTrim = now;
        mallocTrim(0);
    }
}
