using System.Globalization;
using Plumfield.Engine.Core;
using Plumfield.Engine.Gallery;
using Plumfield.Scenes;
using Plumfield.Simulation;

namespace Plumfield;

/// <summary>The game's command-line options.</summary>
internal sealed class CommandLine
{
    public const string Usage =
        "usage: Plumfield [--version] [--data-dir DIR] [--headless] [--seconds S] [--screenshot FILE] [--gallery [PAGE]] [--scene NAME|INDEX] [--seed N] [--verbose] [--simulate HOURS [--report DIR] [--player always|sometimes|never|all]]";

    /// <summary>Print the game's version and exit (--version).</summary>
    public bool ShowVersion { get; private set; }

    /// <summary>What --version prints.</summary>
    public static string VersionLine => "Plumfield " + Application.version;

    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Main unwraps this without a test for a headless run, relying on Parse to refuse --headless
    /// without it.
    /// </summary>
    public float? Seconds { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Kept apart from GalleryPage, which stays null when --gallery names no page; Main then opens
    /// the first one.
    /// </summary>
    public bool Gallery { get; private set; }

    /// <summary>The gallery page to open with --gallery (its first page when none is named).</summary>
    public string? GalleryPage { get; private set; }
    public int? Seed { get; private set; }

    /// <summary>Also print the diagnostic log lines on the console.</summary>
    public bool Verbose { get; private set; }

    /// <summary>Hours of calendar time for the scripted player (--simulate), with its report folder and player kinds.</summary>
    public double? SimulateHours { get; private set; }
    public string? ReportDir { get; private set; }
    public Simulation.PlayerKind[]? Players { get; private set; }

    /// <summary>Build index of the scene to start in (--scene).</summary>
    public int? Scene { get; private set; }

    /// <summary>Parses the arguments; on failure returns null and the reason.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }
                return args[++i];
            }
            switch (arg)
            {
                case "--data-dir":
                    cl.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(cl.DataDir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }
                    break;
                case "--version":
                    cl.ShowVersion = true;
                    break;
                case "--headless":
                    cl.Headless = true;
                    break;
                case "--gallery":
                    cl.Gallery = true;
                    cl.GalleryPage = Value();
                    if (cl.GalleryPage is not null && !GalleryScene.Pages.Contains(cl.GalleryPage))
                    {
                        error = $"unknown gallery page {cl.GalleryPage}; pages: {string.Join(", ", GalleryScene.Pages)}";
                        return null;
                    }
                    break;
                case "--verbose":
                    cl.Verbose = true;
                    break;
                case "--seconds":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0) || float.IsInfinity(s))
                    {
                        error = "--seconds needs a positive number";
                        return null;
                    }
                    cl.Seconds = s;
                    break;
                case "--screenshot":
                    cl.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(cl.Screenshot))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }
                    break;
                case "--scene":
                    string? sceneArg = Value();
                    if (sceneArg is null || SceneList.Find(sceneArg) is not int scene)
                    {
                        error = (sceneArg is null ? "--scene needs a scene" : $"unknown scene {sceneArg}") + "; the scenes are " + SceneList.Listing;
                        return null;
                    }
                    cl.Scene = scene;
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }
                    cl.Seed = seed;
                    break;
                case "--simulate":
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double hours) || !(hours > 0) || hours > 24 * 365)
                    {
                        error = "--simulate needs a number of hours above 0 (at most a year)";
                        return null;
                    }
                    cl.SimulateHours = hours;
                    break;
                case "--report":
                    cl.ReportDir = Value();
                    if (string.IsNullOrWhiteSpace(cl.ReportDir))
                    {
                        error = "--report needs a folder";
                        return null;
                    }
                    break;
                case "--player":
                    string? player = Value();
                    cl.Players = Simulation.PlayerKinds.Parse(player);
                    if (cl.Players is null)
                    {
                        error = "--player needs always, sometimes, never or all";
                        return null;
                    }
                    break;
                default:
                    error = $"unknown option {arg}";
                    return null;
            }
        }
        if (cl.SimulateHours is null && (cl.ReportDir is not null || cl.Players is not null))
        {
            error = (cl.ReportDir is not null ? "--report" : "--player") + " needs --simulate";
            return null;
        }
        if (cl.SimulateHours is not null && (cl.Gallery || cl.Scene is not null || cl.Screenshot is not null || cl.Headless || cl.Seconds is not null || cl.DataDir is not null))
        {
            error = "--simulate keeps its own save and goes only with --report, --player, --seed and --verbose";
            return null;
        }
        if (cl.Scene is not null && cl.Gallery)
        {
            error = "--scene and --gallery cannot be used together";
            return null;
        }
        if (cl.Screenshot is not null && cl.Seconds is null)
        {
            error = "--screenshot needs --seconds";
            return null;
        }
        if (cl.Headless && cl.Seconds is null)
        {
            error = "--headless needs --seconds";
            return null;
        }
        if (cl.Headless && cl.Screenshot is not null)
        {
            error = "--screenshot needs a window; leave out --headless";
            return null;
        }
        return cl;
    }
}
