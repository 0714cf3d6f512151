/*
 * Drives a real window with keys sent by an outside tool and checks keyboard focus both in the
 * engine's state and in the pixels of a screenshot. The test lays out two buttons, passes scripts
 * to Keys, which starts the tool and keeps the host's frames running until it exits, and then
 * reads the navigation state. A script goes on from the focus the one before it left, so their
 * order matters. The last script brings focus back to B before the screenshot.
 */
using System.Numerics;
using Plumfield.Engine.Core;
using Plumfield.Engine.Tests.Window;
using Plumfield.Engine.UI;
using Plumfield.Engine.Window;

namespace Plumfield.Engine.Tests.UI;

public class KeyboardWindowTests
{
    /// <summary>
    /// Real keys in a real window: Tab shows the ring, the arrows and Shift+Tab move it, Enter presses, and the
    /// ring is on screen around the focused button only.
    /// </summary>
    [WindowFact(Tool = "xdotool")]
    public void Keys_move_a_ring_drawn_around_the_focused_button_and_Enter_presses_it()
    {
        using var dir = TempDir.Create(nameof(Keys_move_a_ring_drawn_around_the_focused_button_and_Enter_presses_it));
        var shot = Path.Combine(dir.Path, "ring.png");
        string xdotool = WindowFactAttribute.FindTool("xdotool")!;
        var pressed = new List<string>();
        using var host = new WindowHost(new Hosts.HostOptions { DataDir = dir.Path, UseSaveStore = false, LogToFile = false }, fitToMonitor: false)
        {
            PauseWhenUnfocused = false,
            ClearColor = Color.Hex("#202020"),
        };
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        Button Make(string name, float x)
        {
            var b = UiFixture.Box<Image>(name, canvas.transform, x, 800, 300, 200).gameObject.AddComponent<Button>();
            b.onClick.AddListener(() => pressed.Add(name));
            return b;
        }
        var a = Make("A", 100);
        var b = Make("B", 600);
        host.Run(0.3f);
        var nav = KeyboardNavigation.current!;
        nav.ringColor = Color.green;

        var place = host.Placement!.Value;
        // The pointer is first moved 20 pixels in from the window's placement. By the time Return
        // is sent focus has to be on B, or the list would not hold exactly "B".
        Keys(host, xdotool, $"mousemove {place.X + 20} {place.Y + 20} sleep 0.1 key Tab sleep 0.1 key Right sleep 0.1 key Return sleep 0.1");
        Assert.True(nav.showsFocus);
        Assert.Same(b, nav.focused);
        Assert.Equal(new[] { "B" }, pressed);
        Keys(host, xdotool, "key shift+Tab sleep 0.1 key Tab sleep 0.1 key shift+Tab sleep 0.1");
        Assert.Same(a, nav.focused);
        Keys(host, xdotool, "key Right sleep 0.1");
        host.Run(0.2f, shot);

        // B spans x 300..450 and y 460..560 on the 540 x 960 screen (y down); the ring's band lies a few pixels out.
        var png = PngImage.Load(shot);
        // Picks out the ring by colour: the #202020 background fails g > 200, and a white area
        // fails r < 80.
        static bool Green((byte r, byte g, byte b, byte a) p) => p.g > 200 && p.r < 80 && p.b < 80;
        int Band(int x0, int x1, int y) => Enumerable.Range(x0, x1 - x0).Count(x => Green(png[x, y]));
        Assert.True(Band(451, 466, 510) >= 3, "the ring right of B");
        Assert.True(Band(284, 300, 510) >= 3, "the ring left of B");
        // A spans x 50..200, so these ranges are the gap between the buttons up to B's ring and
        // the strip left of A. Counts can't be negative, so a sum of 0 means both are empty.
        Assert.Equal(0, Band(200, 284, 510) + Band(34, 50, 510));
    }

    private static void Keys(WindowHost host, string xdotool, string script)
    {
        var run = System.Diagnostics.Process.Start(xdotool, script.Split(' '));
        // The window handles input in its frames, so they must go on while the tool is still
        // sending; the ten afterwards let the last key take effect.
        while (!run.HasExited)
        {
            host.RunFrame();
        }
        for (int i = 0; i < 10; i++)
        {
            host.RunFrame();
        }
        Assert.Equal(0, run.ExitCode);
    }
}
