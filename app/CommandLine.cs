/*
 * Turns the argument words into a CommandLine object that the rest of start-up reads. Parse walks
 * the words once, left to right, and its local functions share the loop index and the text after
 * '=' to find each option's value, while Number checks the numeric ones. A word it cannot accept
 * ends parsing with a UsageException, which Program.Main prints with the Usage text before
 * returning its usage exit code. Folders and files are not touched here: DefaultDataDir only works
 * out a path, for when DataDir is null.
 */
using System.Globalization;

namespace Gatehold;

/// <summary>A command line the game cannot run with; the message says which part.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The app's options. Each takes its value as the next word or after '='.</summary>
public sealed class CommandLine
{
    public const string Usage = """
        Usage: gatehold [options]
          --data-dir DIR     where progress.db and gatehold.log are kept
                             (default: $XDG_DATA_HOME/gatehold, else ~/.local/share/gatehold)
          --scene NAME       the scene to start in: Home (default), Game, or Widgets
                             (the developer's gallery of UI parts)
          --level N          the level number the Game scene shows (N >= 1)
          --seed N           seed for the random numbers (default: from the clock)
          --frames N         quit after N frames
          --screenshot FILE  save the last frame as a PNG file
          --bench            run the scripted busy battle headless and print its step
                             times; with a display, also time it drawn (see README)
          --debug            the debug panel (F1 shows and hides it)
          --help             show this text
        """;

    /// <summary>
    /// Order matters to the error text, which puts "or" before the last name. Program loads scenes
    /// by these names and compares with "Game" exactly.
    /// </summary>
    public static readonly string[] Scenes = ["Home", "Game", "Widgets"];

    public string? DataDir { get; private set; }
    public string Scene { get; private set; } = "Home";
    /// <summary>
    /// Null when not given. Program stores level - 1, so the minimum of 1 keeps the stored value
    /// from going negative.
    /// </summary>
    public int? Level { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>
    /// Zero means not given, since Parse accepts nothing below 1.
    /// </summary>
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Bench { get; private set; }
    public bool Debug { get; private set; }
    public bool Help { get; private set; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=', so "--data-dir=a=b" gives the value "a=b". "--seed=" gives
            // an empty value rather than null, and "--=x" stays whole and ends as an unknown
            // option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string Value()
            {
                if (inline != null) return inline;
                // A following "--" word counts as the next option, so "--seed --debug" is an
                // error, while "--seed -5" passes with its single dash. A value that starts with
                // "--" has to be given after '='.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{name} needs a value");
                // Moves the loop's own index past the value, so call this once per option.
                return args[++i];
            }

            void NoValue()
            {
                if (inline != null) throw new UsageException($"{name} takes no value");
            }

            switch (name)
            {
                case "--data-dir":
                    var dir = Value();
                    if (dir.Trim().Length == 0) throw new UsageException("--data-dir needs a folder");
                    cl.DataDir = dir;
                    break;
                case "--scene":
                    var scene = Value();
                    // Keeps the spelling from Scenes, so "game" becomes "Game" and later exact
                    // comparisons hold.
                    cl.Scene = Scenes.FirstOrDefault(s => string.Equals(s, scene, StringComparison.OrdinalIgnoreCase))
                               ?? throw new UsageException($"--scene must be {string.Join(", ", Scenes[..^1])} or {Scenes[^1]}, not '{scene}'");
                    break;
                case "--level":
                    cl.Level = Number(name, Value(), 1);
                    break;
                case "--seed":
                    // With int.MinValue as the minimum, negative seeds are accepted.
                    cl.Seed = Number(name, Value(), int.MinValue);
                    break;
                case "--frames":
                    cl.Frames = Number(name, Value(), 1);
                    break;
                case "--screenshot":
                    var file = Value();
                    if (file.Trim().Length == 0) throw new UsageException("--screenshot needs a file name");
                    cl.Screenshot = file;
                    break;
                case "--bench":
                    NoValue();
                    cl.Bench = true;
                    break;
                case "--debug":
                    NoValue();
                    cl.Debug = true;
                    break;
                case "--help" or "-h":
                    NoValue();
                    cl.Help = true;
                    break;
                default:
                    throw new UsageException($"unknown option '{arg}'");
            }
        }
        // Reached only when every word was valid, so a bad word beside --help still throws. A
        // repeated option keeps its last value.
        return cl;
    }

    private static int Number(string option, string text, int min)
    {
        // Allows a sign but no spaces or separators, whatever the machine's culture. "3000000000"
        // fails here yet parses as a BigInteger, so it is reported as out of range; "12a" fails
        // both.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
        {
            // a whole number too long for the game is out of range, not "not a number"
            if (System.Numerics.BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                throw new UsageException($"{option} {text} is out of range ({min} to {int.MaxValue})");
            throw new UsageException($"{option} needs a whole number, not '{text}'");
        }
        if (v < min) throw new UsageException($"{option} must be at least {min}, not {v}");
        return v;
    }

    /// <summary>$XDG_DATA_HOME/gatehold when that is an absolute path, else ~/.local/share/gatehold.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value is ignored, so the folder does not depend on where the game was
        // started.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "gatehold");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // With no home at all the path is relative, and Program resolves it against the current
        // directory.
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.Combine(home, ".local", "share", "gatehold");
    }
}
