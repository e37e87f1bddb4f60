using System.Globalization;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Storage;

namespace BayDriver.Desktop.Cli;

/// <summary>
/// <c>baydriver prefs list|get KEY|set KEY VALUE|reset [--prefs PATH]</c>: reads and edits the
/// saved progress from the command line.
/// <list type="bullet">
/// <item><c>list</c> prints one <c>KEY=VALUE</c> line per key, sorted by key (ordinal).</item>
/// <item><c>get KEY</c> prints the value alone; a key that was never written prints 0, what the
/// game reads for a missing integer.</item>
/// <item><c>set KEY VALUE</c> stores a 32-bit integer when VALUE is one (an optional sign and
/// digits), else the text as a string.</item>
/// <item><c>reset</c> removes every key.</item>
/// </list>
/// Exit codes: 0 done; 1 the store cannot be used, a write failed, or (for <c>set</c> and
/// <c>reset</c>) a game is running with the file; 2 a bad verb or arguments. Errors are one line
/// on <c>error</c>; the verb and its arguments are checked before the store is opened, so a
/// mistyped command creates no file. <c>list</c> and <c>get</c> only read: they never create,
/// change or rename a file, and they work while the game runs.
/// </summary>
public static class PrefsCommand
{
    public const int Done = 0;
    public const int StoreFailed = 1;
    public const int BadArguments = 2;

    private const string Usage = "expected list, get KEY, set KEY VALUE or reset";

    /// <param name="verbArgs">The words after <c>prefs</c>, options removed.</param>
    /// <param name="prefsPath">The <c>--prefs</c> path, or null for the default location.</param>
    public static int Run(string[] verbArgs, string? prefsPath, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(verbArgs);
        if (verbArgs.Length == 0)
            return Fail(error, $"prefs: missing verb; {Usage}", BadArguments);

        var verb = verbArgs[0];
        var arity = verb switch
        {
            "list" or "reset" => 0,
            "get" => 1,
            "set" => 2,
            _ => -1,
        };
        if (arity < 0)
            return Fail(error, $"prefs: unknown verb '{verb}'; {Usage}", BadArguments);
        if (verbArgs.Length - 1 != arity)
        {
            var shape = verb switch { "get" => "get KEY", "set" => "set KEY VALUE", _ => verb };
            return Fail(error, $"prefs {verb}: expected '{shape}', got {verbArgs.Length - 1} argument(s)", BadArguments);
        }

        if (verb is "list" or "get")
        {
            IReadOnlyList<(string Key, object Value)> all;
            try
            {
                all = SqlitePrefsStore.ReadAll(prefsPath);
            }
            catch (PrefsUnavailableException e)
            {
                return Fail(error, e.Message, StoreFailed);
            }
            if (verb == "list")
            {
                foreach (var (key, value) in all)
                    output.WriteLine($"{key}={Format(value)}");
            }
            else
            {
                output.WriteLine(Get(all, verbArgs[1]));
            }
            return Done;
        }

        var recorder = new LogRecorder();
        var log = new Log();
        log.AddSink(recorder);
        var failedWrites = 0;
        try
        {
            using var store = new SqlitePrefsStore(prefsPath, log);
            switch (verb)
            {
                case "set":
                    if (int.TryParse(verbArgs[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
                        store.SetInt(verbArgs[1], number);
                    else
                        store.SetString(verbArgs[1], verbArgs[2]);
                    break;
                case "reset":
                    store.Reset();
                    break;
            }

            failedWrites = store.FailedWrites;
        }
        catch (PrefsInUseException e)
        {
            return Fail(error, $"prefs {verb}: the game is running with {e.Path}; close it first, or it would write over the change", StoreFailed);
        }
        catch (PrefsUnavailableException e)
        {
            Report(recorder, error);
            return Fail(error, e.Message, StoreFailed);
        }

        // A file kept aside is worth a line but not a failure; a lost write is a failure.
        Report(recorder, error);
        return failedWrites > 0 ? StoreFailed : Done;
    }

    private static string Get(IReadOnlyList<(string Key, object Value)> all, string key)
    {
        foreach (var (k, value) in all)
        {
            if (k == key)
                return Format(value);
        }

        return "0";
    }

    private static string Format(object value) =>
        value is int number ? number.ToString(CultureInfo.InvariantCulture) : (string)value;

    private static void Report(LogRecorder recorder, TextWriter error)
    {
        foreach (var line in recorder.Lines(LogLevel.Error))
            error.WriteLine("error: " + line);
    }

    private static int Fail(TextWriter error, string message, int exitCode)
    {
        error.WriteLine(message);
        return exitCode;
    }
}
