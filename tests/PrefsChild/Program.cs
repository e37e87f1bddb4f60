using System.Globalization;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Storage;

namespace BayDriver.PrefsChild;

/// <summary>
/// <c>PrefsChild PATH MODE KEY=VALUE...</c>: sets each pair (an integer when it parses as one),
/// prints "written", then ends without closing the store. MODE "fail-fast" aborts the process at
/// once; "hang" waits to be killed by the parent; "frames" then writes frame after frame, each
/// setting the keys "a" and "b" to the frame's number and printing each frame's number once it
/// is saved (at the end of the frame after it), until it is killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink(Console.Error, Console.Error));
        var store = new SqlitePrefsStore(args[0], log);
        foreach (var pair in args.Skip(2))
        {
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            if (int.TryParse(value, out var number))
                store.SetInt(key, number);
            else
                store.SetString(key, value);
        }

        Console.Out.WriteLine("written");
        Console.Out.Flush();
        if (args[1] == "fail-fast")
            Environment.FailFast("killed on purpose after writing");
        if (args[1] == "frames")
        {
            for (int frame = 1; ; frame++)
            {
                store.BeginFrame();
                store.SetInt("a", frame);
                store.SetString("between", "frame " + frame.ToString(CultureInfo.InvariantCulture));
                store.SetInt("b", frame);
                store.EndFrame();
                // The frame's end hands it to the store's writer and waits for the commit of
                // the frame before it: that one is saved now.
                if (frame == 1) continue;
                Console.Out.WriteLine((frame - 1).ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
        }
        Thread.Sleep(Timeout.Infinite);
        GC.KeepAlive(store);
        return 0;
    }
}
