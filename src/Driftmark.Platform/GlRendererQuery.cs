/*
 * Finds OpenGL functions at run time and calls them through unmanaged pointers to learn the
 * renderer name and video memory. A context must be current on the calling thread, because the
 * answers describe that context. TryRead needs the library and the name, and fails with a reason
 * without them. The memory is optional: ReadVideoMemory tries the Mesa query, then the NVIDIA one,
 * and a result of 0 means unknown while TryRead still succeeds.
 */
using System.Runtime.InteropServices;

namespace Driftmark.Platform;

/// <summary>Asks the current OpenGL context for its renderer string and, where a driver extension tells it, its video memory.</summary>
internal static unsafe class GlRendererQuery
{
    private const uint GL_RENDERER = 0x1F01;
    private const uint GL_EXTENSIONS = 0x1F03;
    private const uint GL_NUM_EXTENSIONS = 0x821D;
    private const uint GL_GPU_MEMORY_INFO_DEDICATED_VIDMEM_NVX = 0x9047;
    private const int GLX_RENDERER_VIDEO_MEMORY_MESA = 0x8187;

    public static bool TryRead(out string? renderer, out int videoMemoryMb, out string error)
    {
        renderer = null;
        videoMemoryMb = 0;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out IntPtr handle))
        {
            error = $"the OpenGL library '{lib}' is not there";
            return false;
        }
        if (!NativeLibrary.TryGetExport(handle, "glGetString", out IntPtr getStringPtr))
        {
            error = "the OpenGL library has no glGetString";
            return false;
        }
        var glGetString = (delegate* unmanaged<uint, byte*>)getStringPtr;
        byte* name = glGetString(GL_RENDERER);
        // glGetString gives null when no context is current, so this check must come before the
        // conversion.
        if (name == null)
        {
            error = "no OpenGL context is current";
            return false;
        }
        // The driver owns the native string; this makes a managed copy, and the pointer must not
        // be freed.
        renderer = Marshal.PtrToStringUTF8((IntPtr)name)?.Trim();
        if (string.IsNullOrEmpty(renderer))
        {
            error = "the driver reports an empty renderer name";
            renderer = null;
            return false;
        }
        videoMemoryMb = ReadVideoMemory(handle);
        error = "";
        return true;
    }

    private static int ReadVideoMemory(IntPtr gl)
    {
        // Stays zero on macOS or when the export is missing; it has to be tested before Proc calls
        // through it.
        IntPtr getProc = IntPtr.Zero;
        if (OperatingSystem.IsLinux()) NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out getProc);
        else if (OperatingSystem.IsWindows()) NativeLibrary.TryGetExport(gl, "wglGetProcAddress", out getProc);

        // Mesa drivers (and llvmpipe) tell their memory through a GLX extension.
        if (OperatingSystem.IsLinux() && HasGlxExtension(gl, "GLX_MESA_query_renderer") && getProc != IntPtr.Zero)
        {
            // The extension was checked first because GLX may return a non-null address even for a
            // function the driver does not support.
            IntPtr query = Proc(getProc, "glXQueryCurrentRendererIntegerMESA");
            if (query != IntPtr.Zero)
            {
                uint value = 0;
                // The query returns nonzero on success and reports megabytes, so no conversion
                // follows; the clamp keeps a large unsigned value from turning negative in the
                // cast.
                if (((delegate* unmanaged<int, uint*, int>)query)(GLX_RENDERER_VIDEO_MEMORY_MESA, &value) != 0 && value > 0)
                    return (int)Math.Min(value, int.MaxValue);
            }
        }
        // NVIDIA's drivers tell it through a GL extension, in kilobytes.
        if (HasGlExtension(gl, getProc, "GL_NVX_gpu_memory_info") && NativeLibrary.TryGetExport(gl, "glGetIntegerv", out IntPtr getIntegerv))
        {
            // A failed query leaves this at 0 and falls through to unknown. A reported 8388608 KB
            // becomes 8192 MB.
            int kb = 0;
            ((delegate* unmanaged<uint, int*, void>)getIntegerv)(GL_GPU_MEMORY_INFO_DEDICATED_VIDMEM_NVX, &kb);
            if (kb > 0) return kb / 1024;
        }
        return 0;
    }

    private static IntPtr Proc(IntPtr getProc, string name)
    {
        // The lookup takes a C string, so the name is copied to unmanaged memory and freed even if
        // the call throws. A zero result means not found.
        IntPtr s = Marshal.StringToHGlobalAnsi(name);
        try { return ((delegate* unmanaged<byte*, IntPtr>)getProc)((byte*)s); }
        finally { Marshal.FreeHGlobal(s); }
    }

    private static bool HasGlxExtension(IntPtr gl, string extension)
    {
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out IntPtr getDisplay) ||
            !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out IntPtr queryExtensions)) return false;
        IntPtr display = ((delegate* unmanaged<IntPtr>)getDisplay)();
        if (display == IntPtr.Zero) return false;
        byte* list = ((delegate* unmanaged<IntPtr, int, byte*>)queryExtensions)(display, 0);
        // Splitting compares whole names, so a longer extension name that merely contains this one
        // does not match.
        return list != null && (Marshal.PtrToStringUTF8((IntPtr)list) ?? "").Split(' ').Contains(extension);
    }

    private static bool HasGlExtension(IntPtr gl, IntPtr getProc, string extension)
    {
        if (!NativeLibrary.TryGetExport(gl, "glGetIntegerv", out IntPtr getIntegerv)) return false;
        IntPtr getStringi = IntPtr.Zero;
        if (getProc != IntPtr.Zero) getStringi = Proc(getProc, "glGetStringi");
        // On Windows opengl32.dll exports only the old core functions, so the lookup function goes
        // first; the direct export serves platforms without one.
        if (getStringi == IntPtr.Zero) NativeLibrary.TryGetExport(gl, "glGetStringi", out getStringi);
        if (getStringi != IntPtr.Zero)
        {
            // Contexts older than OpenGL 3.0 reject this query and leave 0, so the loop is skipped
            // and the extension counts as absent.
            int count = 0;
            ((delegate* unmanaged<uint, int*, void>)getIntegerv)(GL_NUM_EXTENSIONS, &count);
            var stringi = (delegate* unmanaged<uint, uint, byte*>)getStringi;
            for (uint i = 0; i < (uint)Math.Max(0, count); i++)
            {
                byte* e = stringi(GL_EXTENSIONS, i);
                if (e != null && Marshal.PtrToStringUTF8((IntPtr)e) == extension) return true;
            }
            return false;
        }
        return false;
    }
}
