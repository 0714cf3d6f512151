using System.Runtime.InteropServices;

namespace Plumfield.Engine.Window;

/// <summary>The renderer string of the current OpenGL context (GL_RENDERER), read from the system's GL library.</summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    private const uint GlSamples = 0x80A9;

    /// <summary>What the driver reports for the window's context, or null when it cannot be asked.</summary>
    public static string? Read()
    {
        if (Export("glGetString") is not { } export)
        {
            return null;
        }
        var getString = (delegate* unmanaged<uint, byte*>)export;
        byte* text = getString(GlRendererName);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Samples per pixel of the window's framebuffer (0 or 1 without multisampling; 0 when it cannot be asked).</summary>
    public static int Samples()
    {
        if (Export("glGetIntegerv") is not { } export)
        {
            return 0;
        }
        int samples = 0;
        ((delegate* unmanaged<uint, int*, void>)export)(GlSamples, &samples);
        return samples;
    }

    private static nint? Export(string name)
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var export) ? export : null;
    }
}
