/*
 * Turns the command-line arguments into a settings object, or fails with a UsageException. Parse
 * walks the arguments once, left to right, splits the --name=value form and switches on the name.
 * Its local functions Value and NoValue share the loop index and the inline value with it, so they
 * act on the option being read. Paths are stored as given; whether they exist is not checked here.
 */
namespace Kindtown.Desktop;

/// <summary>A command line the program cannot run with; the message is one line for the user.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>What the command line asks of the desktop program.</summary>
internal sealed class HostOptions
{
    /// <summary>
    /// Null when the option was not given; when it is repeated, the last value wins.
    /// </summary>
    public string? DataDir { get; private set; }
    public string? ScriptPath { get; private set; }
    public string? ScreenshotDir { get; private set; }
    public string? RecordUrlsPath { get; private set; }
    public bool Trace { get; private set; }
    public bool Stats { get; private set; }
    public bool Help { get; private set; }

    public const string Usage =
        "usage: Kindtown [--data-dir DIR] [--script FILE] [--screenshot-dir DIR] [--trace] [--record-urls FILE] [--stats] [--help]\n" +
        "  --data-dir DIR        keep the saved game and the analytics log in DIR\n" +
        "  --script FILE         play an input script, print its checks, exit 0 if all passed and 1 if not\n" +
        "  --screenshot-dir DIR  where the script's screenshots go (default: the current folder)\n" +
        "  --trace               print when each scene's first frame is on screen\n" +
        "  --record-urls FILE    write outside links to FILE instead of opening them\n" +
        "  --stats               print frame times and memory when the program ends\n" +
        "  --help                show this help";

    /// <summary>Reads the arguments; throws <see cref="UsageException"/> for an unknown option or a missing value.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=', so --script=a=b gives the value a=b. With eq > 2 the name
            // has at least one character after the dashes: --=x stays whole and ends as an unknown
            // option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string Value(string what)
            {
                if (inline != null)
                {
                    if (inline.Length == 0) throw new UsageException($"{name} needs {what}");
                    return inline;
                }
                // A following argument that starts with two dashes counts as the next option, so
                // --script --trace reports a missing value. The inline form still accepts such a
                // name: --script=--x.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    throw new UsageException($"{name} needs {what}");
                // Moves the loop's own index, so the value is not read again as an option.
                return args[++i];
            }

            void NoValue()
            {
                // Tests for null, not length, so --trace= is refused as well as --trace=false.
                if (inline != null) throw new UsageException($"{name} takes no value");
            }

            switch (name)
            {
                case "--data-dir":
                    o.DataDir = Value("a folder");
                    // A blank name would quietly mean the user's real folder: refuse it.
                    if (string.IsNullOrWhiteSpace(o.DataDir)) throw new UsageException($"{name} needs a folder, not a blank name");
                    break;
                case "--script": o.ScriptPath = Value("a script file"); break;
                case "--screenshot-dir": o.ScreenshotDir = Value("a folder"); break;
                case "--record-urls": o.RecordUrlsPath = Value("a file"); break;
                case "--trace": NoValue(); o.Trace = true; break;
                case "--stats": NoValue(); o.Stats = true; break;
                // Only sets the flag: parsing goes on, and a bad argument after --help still
                // throws.
                case "--help" or "-h": NoValue(); o.Help = true; break;
                default:
                    throw new UsageException(arg.StartsWith('-')
                        ? $"unknown option '{arg}' (try --help)"
                        : $"unexpected argument '{arg}' (try --help)");
            }
        }
        return o;
    }
}
