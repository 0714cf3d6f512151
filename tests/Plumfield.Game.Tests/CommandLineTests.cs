/*
 * Checks how command-line arguments are read and what the program does with some of them. Most
 * tests call CommandLine.Parse, which returns null and a reason when it refuses the arguments. The
 * rest run Program.Main inside the test process and check its return value and the text it prints.
 * They swap the process-wide Console writers for a StringWriter, so the old writer has to be put
 * back in finally.
 */
using Plumfield.Scenes;

namespace Plumfield.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The rows mix an unknown option, missing values, malformed values and bad combinations. A
    /// screenshot alone is refused but accepted with --seconds in the next test; --headless alone
    /// is refused but runs with --seconds further down, and the two together are refused even with
    /// --seconds.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seconds")]
    [InlineData("--seconds abc")]
    [InlineData("--seconds -1")]
    [InlineData("--seed 1.5")]
    [InlineData("--screenshot a.png")]
    [InlineData("--headless")]
    [InlineData("--data-dir")]
    [InlineData("--headless --seconds 2 --screenshot a.png")]
    [InlineData("--gallery moon")]
    public void Bad_options_are_refused_with_a_reason(string line)
    {
        Assert.Null(CommandLine.Parse(line.Split(' '), out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Good_options_are_read()
    {
        var cl = CommandLine.Parse("--data-dir /tmp/x --seconds 2.5 --screenshot s.png --seed 7 --gallery".Split(' '), out _);
        Assert.NotNull(cl);
        Assert.Equal("/tmp/x", cl!.DataDir);
        Assert.Equal(2.5f, cl.Seconds);
        Assert.Equal("s.png", cl.Screenshot);
        Assert.Equal(7, cl.Seed);
        Assert.True(cl.Gallery);
        Assert.False(cl.Headless);
        Assert.False(cl.Verbose);
        Assert.True(CommandLine.Parse(["--verbose"], out _)!.Verbose);
        // No arguments at all is a valid start, not an error.
        Assert.NotNull(CommandLine.Parse(Array.Empty<string>(), out _));
    }

    [Fact]
    public void Every_option_the_usage_names_is_one_the_parser_reads()
    {
        var named = System.Text.RegularExpressions.Regex.Matches(CommandLine.Usage, @"--[a-z-]+").Select(static m => m.Value).Distinct().ToArray();
        // Guards the loop below: if the pattern found nothing in the usage text, the loop would
        // have nothing to check and the test would pass.
        Assert.Superset(new HashSet<string> { "--version", "--verbose", "--gallery", "--scene", "--simulate", "--player", "--report", "--data-dir" }, named.ToHashSet());
        foreach (string option in named)
        {
            // Given alone, an option may still be refused, for instance for a missing value. That
            // is accepted here; just the "unknown option" reason fails the test.
            CommandLine.Parse([option], out string? error);
            Assert.False(error?.StartsWith("unknown option", StringComparison.Ordinal) ?? false, $"{option}: {error}");
        }
        // Pins the wording that the loop looks for, since a reworded message would make its check
        // pass for options the parser does not know.
        CommandLine.Parse(["--bogus"], out string? bogus);
        Assert.Equal("unknown option --bogus", bogus);
    }

    [Theory]
    [InlineData("Game", SceneList.Stage)]
    [InlineData("game", SceneList.Stage)]
    [InlineData("2", SceneList.Stage)]
    [InlineData("Board", SceneList.Board)]
    [InlineData("0", SceneList.Board)]
    public void A_scene_is_chosen_by_name_or_index(string scene, int index)
    {
        Assert.Equal(index, CommandLine.Parse(new[] { "--scene", scene }, out _)!.Scene);
    }

    /// <summary>
    /// Stage is the name of the constant, not of the scene, which is called Game; index 1 is a gap
    /// between 0 and 2. The last row names a valid scene but clashes with --gallery, so its error
    /// must mention that option instead of the list.
    /// </summary>
    [Theory]
    [InlineData("--scene Stage")]
    [InlineData("--scene 1")]
    [InlineData("--scene")]
    [InlineData("--scene Game --gallery")]
    public void An_unknown_scene_is_refused_with_the_list_of_scenes(string line)
    {
        Assert.Null(CommandLine.Parse(line.Split(' '), out var error));
        Assert.Contains(line.Contains("gallery", StringComparison.Ordinal) ? "--gallery" : "0 Board, 2 Game", error);
    }

    [Fact]
    public void Gallery_opens_at_a_named_page_and_an_unknown_page_lists_the_pages()
    {
        var cl = CommandLine.Parse("--gallery 3d --seconds 1".Split(' '), out _)!;
        Assert.True(cl.Gallery);
        Assert.Equal("3d", cl.GalleryPage);
        // The page is optional: without one the gallery opens and the page stays null.
        Assert.Null(CommandLine.Parse("--gallery".Split(' '), out _)!.GalleryPage);
        Assert.Null(CommandLine.Parse("--gallery moon".Split(' '), out var error));
        Assert.Equal("unknown gallery page moon; pages: widgets, 3d", error);
    }

    [Fact]
    public void An_unknown_gallery_page_ends_the_program_with_code_2()
    {
        var err = Console.Error;
        using var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(2, Program.Main(["--gallery", "moon"]));
        }
        finally
        {
            Console.SetError(err);
        }
        Assert.Contains("pages: widgets, 3d", captured.ToString());
    }

    [Fact]
    public void Headless_start_in_the_stage_runs_it_at_the_saved_progress()
    {
        string dir = Path.Combine(Path.GetTempPath(), "plumfield-tests", "scene-" + Guid.NewGuid().ToString("N")[..8]);
        var output = Console.Out;
        using var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            // The folder is not created in this test: the program makes the one named by
            // --data-dir, and the delete in finally relies on that.
            Assert.Equal(0, Program.Main(["--headless", "--seconds", "1", "--scene", "Game", "--data-dir", dir]));
        }
        finally
        {
            Console.SetOut(output);
            Directory.Delete(dir, true);
        }
        Assert.Contains("scene Game", captured.ToString());
    }

    /// <summary>The version number in the repository's build properties, read from the file itself.</summary>
    internal static string BuildVersion()
    {
        // Climbs from the test's output folder to the nearest parent holding the properties file;
        // past the root, dir becomes null and the assertion below fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(dir!.FullName, "Directory.Build.props"));
        // No Version element gives null, which the next line reports; two of them make
        // SingleOrDefault throw.
        string? version = props.Descendants("Version").SingleOrDefault()?.Value;
        Assert.False(string.IsNullOrWhiteSpace(version));
        return version!;
    }

    [Fact]
    public void Version_prints_the_build_number_and_exits_0_whatever_follows()
    {
        var output = Console.Out;
        using var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            Assert.Equal(0, Program.Main(["--version"]));
            // The option after --version must neither change the output nor start the game.
            Assert.Equal(0, Program.Main(["--version", "--seed", "3"]));
        }
        finally
        {
            Console.SetOut(output);
        }
        string line = "Plumfield " + BuildVersion();
        // Comparing the whole text, one line per run, also proves that nothing else was printed.
        Assert.Equal(line + Environment.NewLine + line + Environment.NewLine, captured.ToString());
        Assert.Equal(BuildVersion(), Plumfield.Engine.Core.Application.version);
    }
}
