using System.Runtime.InteropServices;

namespace Plumfield;

/// <summary>
/// The Windows build is a windowed program, so it starts without a console; started from a command prompt, it
/// writes its one-line answers (--version, option errors, --headless) to that prompt's console.
/// </summary>
internal static class WindowsConsole
{
    private const int AttachParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
        {
            // Fails, harmlessly, when the parent has no console (started from the desktop) or one is attached already.
            _ = AttachConsole(AttachParentProcess);
        }
    }

    [DllImport("kernel32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static extern int AttachConsole(int processId);
}
