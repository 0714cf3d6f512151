/*
 * Checks the per-system rules for the data folder and for opening links. DataFolder and UrlOpener
 * take the system as an argument, and DataFolder also takes the environment lookup and home
 * folder, so the rules of all three systems can be tested on whichever one runs the tests. Only
 * the default-folder test reads the real machine.
 */
using Plumfield.Engine.Core;

namespace Plumfield.Engine.Tests.Core;

/// <summary>Each desktop system's data folder and link opener, checked for every system on this machine.</summary>
public sealed class DesktopConventionsTests
{
    /// <summary>
    /// A name that is not listed yields the default tuple, whose Value is null, so an unset
    /// variable stays distinct from one set to an empty string.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// A relative or empty XDG_DATA_HOME and an empty LOCALAPPDATA fall back to the folder under
    /// home, and a variable belonging to another system is ignored. A trailing slash on home is not
    /// doubled: "/home/ann/" still gives "/home/ann/.local/share/plumfield". The last folder is
    /// lower case on Linux only.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME", "/data/xdg", "/home/ann", "/data/xdg/plumfield")]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME", "relative/xdg", "/home/ann", "/home/ann/.local/share/plumfield")]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME", "", "/home/ann/", "/home/ann/.local/share/plumfield")]
    [InlineData(DesktopSystem.Linux, "LOCALAPPDATA", @"C:\Users\ann\AppData\Local", "/home/ann", "/home/ann/.local/share/plumfield")]
    [InlineData(DesktopSystem.Windows, "LOCALAPPDATA", @"C:\Users\ann\AppData\Local", @"C:\Users\ann", @"C:\Users\ann\AppData\Local\Plumfield")]
    [InlineData(DesktopSystem.Windows, "LOCALAPPDATA", @"\\server\share\ann", @"C:\Users\ann", @"\\server\share\ann\Plumfield")]
    [InlineData(DesktopSystem.Windows, "LOCALAPPDATA", "", @"C:\Users\ann", @"C:\Users\ann\AppData\Local\Plumfield")]
    [InlineData(DesktopSystem.Windows, "XDG_DATA_HOME", "/data/xdg", @"D:\ann", @"D:\ann\AppData\Local\Plumfield")]
    [InlineData(DesktopSystem.MacOS, "XDG_DATA_HOME", "/data/xdg", "/Users/ann", "/Users/ann/Library/Application Support/Plumfield")]
    public void Each_system_keeps_the_data_where_its_own_applications_do(DesktopSystem system, string variable, string value, string home, string expected)
    {
        Assert.Equal(expected, DesktopConventions.DataFolder(system, Env((variable, value)), home));
    }

    [Fact]
    public void This_machine_resolves_the_default_folder_by_its_own_rules()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Built from the real environment and home, so the test holds on any machine without
        // naming a fixed path.
        string expected = DesktopConventions.DataFolder(DesktopConventions.Current, Environment.GetEnvironmentVariable, home);
        Assert.Equal(expected, DesktopConventions.DefaultDataFolder());
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(DesktopSystem.Linux, DesktopConventions.Current);
            Assert.EndsWith("/plumfield", expected, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(DesktopSystem.Linux, "xdg-open")]
    [InlineData(DesktopSystem.MacOS, "open")]
    public void Linux_and_macOS_start_their_opener_with_the_link_as_its_one_argument(DesktopSystem system, string program)
    {
        // A link carrying shell syntax stays one argument: nothing parses it.
        var link = new Uri("https://example.com/a b?x=1&y=$(reboot);echo");
        var psi = DesktopConventions.UrlOpener(system, link)!;
        Assert.Equal(program, psi.FileName);
        Assert.False(psi.UseShellExecute);
        // AbsoluteUri is the escaped form, so the space in the link arrives as %20.
        Assert.Equal(new[] { link.AbsoluteUri }, psi.ArgumentList);
        // Process.Start rejects a start info that fills both Arguments and ArgumentList, so this
        // one has to stay empty.
        Assert.Equal("", psi.Arguments);
    }

    /// <summary>
    /// The Windows shell opens whatever it is handed, so a file link would start the program it
    /// names. Links other than http, https and mailto therefore get null instead of a start info.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("mailto:help@example.com", true)]
    [InlineData("file:///C:/Windows/System32/calc.exe", false)]
    [InlineData("market://details?id=com.plumfield.game", false)]
    public void Windows_hands_web_and_mail_links_to_the_shell_and_nothing_else(string url, bool opened)
    {
        var psi = DesktopConventions.UrlOpener(DesktopSystem.Windows, new Uri(url));
        Assert.Equal(opened, psi is not null);
        if (psi is not null)
        {
            Assert.True(psi.UseShellExecute);
            // With shell execution the link itself is the file name, and the shell picks the
            // program that handles it.
            Assert.Equal(new Uri(url).AbsoluteUri, psi.FileName);
            Assert.Empty(psi.ArgumentList);
        }
    }
}
