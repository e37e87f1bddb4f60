using System.Diagnostics;
using System.Runtime.InteropServices;
using BayDriver.Desktop.Window;

namespace BayDriver.Desktop.Tests;

/// <summary>
/// Opening the window on a display that cannot give one: the program ends with exit 4 and its
/// one line instead of dying inside raylib, the game closed first, and a display that resets when its last client
/// leaves (Xvfb does) still lets the window connect right after it was probed. Each case runs
/// on an X server of its own, started here.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowStartTests
{
    [Theory]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :105", true)]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", true)]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context", true)]
    [InlineData("GLAD: Cannot load OpenGL extensions", true)]
    // Warnings a window that opens can log.
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to set window hints", false)]
    [InlineData("GLFW: Error: 65548 Description: The platform does not support setting the window position", false)]
    [InlineData("GLFW: Error: x Description: ?", false)]
    [InlineData("SHADER: [ID 4] Failed to compile fragment shader code", false)]
    public void Only_the_lines_after_which_raylib_goes_on_without_a_window_are_fatal(string line, bool fatal) =>
        Assert.Equal(fatal, WindowStart.IsFatal(line));

    [WindowFact]
    public void A_display_without_OpenGL_ends_the_run_with_exit_4_and_one_line()
    {
        using var server = PrivateServer.Start("-extension", "GLX");
        if (server is null) return;
        var dir = Directory.CreateTempSubdirectory("baydriver-noglx-").FullName;
        try
        {
            var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "baydriver.dll"), "--scene", "MainMenu", "--max-seconds", "5", "--prefs", Path.Combine(dir, "p.db"), "--log", Path.Combine(dir, "log.txt")])
                start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = server.Name;
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(60))) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.True(process.ExitCode == 4, $"exit {process.ExitCode}\n{output.Result}\n{error.Result}");
            var lines = error.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal([WindowStart.NoDisplayLine], lines);
            // The game was closed before the process ended: its store folded its log back in.
            Assert.True(File.Exists(Path.Combine(dir, "p.db")));
            Assert.False(File.Exists(Path.Combine(dir, "p.db-wal")), "the preferences store was left open");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The window opens ahead, hidden, while the preferences open: a run that cannot use them
    /// ends with its code and line before the window is ever mapped, and one that can maps it.
    /// </summary>
    [WindowFact]
    public void A_window_run_whose_preferences_cannot_be_used_ends_before_its_window_is_shown()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var server = PrivateServer.Start();
        if (server is null) return;
        var dir = Directory.CreateTempSubdirectory("baydriver-early-").FullName;
        // One watching connection for all the runs: the server, never without a client, never resets between them.
        nint watch = 0;
        for (int i = 0; watch == 0 && i < 100; i++)
        {
            if (i > 0) Thread.Sleep(50);
            watch = XOpenDisplay(server.Name);
        }
        Assert.True(watch != 0, "the private X server refused the watching connection");
        const long SubstructureNotifyMask = 1L << 19;
        _ = XSelectInput(watch, XDefaultRootWindow(watch), SubstructureNotifyMask);
        try
        {
            var held = Path.Combine(dir, "held.db");
            var quit = Path.Combine(dir, "quit.txt");
            File.WriteAllText(quit, "quit\n");
            using (var other = new Engine.Storage.SqlitePrefsStore(held, new Engine.Diagnostics.Log()))
            {
                var (code, error, mapped) = RunWatched(watch, server.Name, dir, "--script", quit, "--prefs", held);
                Assert.True(code == 1, $"exit {code}: {error}");
                Assert.Contains("close it first", error);
                Assert.False(mapped, "a window was shown");
            }
            // A directory where the file should be: a bad preferences path.
            var (badCode, badError, badMapped) = RunWatched(watch, server.Name, dir, "--script", quit, "--prefs", dir);
            Assert.True(badCode == 2, $"exit {badCode}: {badError}");
            Assert.False(badMapped, "a window was shown");
            // The same run on a usable file shows its window.
            var (okCode, okError, okMapped) = RunWatched(watch, server.Name, dir, "--script", quit, "--prefs", Path.Combine(dir, "ok.db"));
            Assert.True(okCode == 0, $"exit {okCode}: {okError}");
            Assert.True(okMapped, "the window was never shown");
        }
        finally
        {
            _ = XCloseDisplay(watch);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Runs the program on a display while a connection watches its root window for windows being mapped.</summary>
    private static (int Code, string Error, bool Mapped) RunWatched(nint watch, string display, string dir, params string[] args)
    {
        _ = XSync(watch, 0);
        // What earlier runs left is not this run's.
        Drain(watch);
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "baydriver.dll"), .. args, "--log", Path.Combine(dir, "log.txt")])
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60))) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        _ = XSync(watch, 0);
        return (process.ExitCode, error.Result + output.Result, Drain(watch));
    }

    /// <summary>Reads every event waiting on the connection; whether one was a window being mapped.</summary>
    private static bool Drain(nint watch)
    {
        bool mapped = false;
        var ev = Marshal.AllocHGlobal(256);
        try
        {
            while (XPending(watch) > 0)
            {
                _ = XNextEvent(watch, ev);
                const int MapNotify = 19;
                mapped |= Marshal.ReadInt32(ev) == MapNotify;
            }
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
        }
        return mapped;
    }

    [WindowFact]
    public void A_probed_display_takes_the_windows_connection_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var server = PrivateServer.Start();
        if (server is null) return;
        // Had the probe closed its connection, the server (now without clients) would reset and
        // refuse the next one now and then: a few in a hundred here.
        DisplayProbe.ReleaseDisplay();
        for (int i = 0; i < 150; i++)
        {
            var watch = Stopwatch.StartNew();
            while (!DisplayProbe.HasDisplay(server.Name))
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the private X server went away");
                Thread.Sleep(20);
            }
            nint window = XOpenDisplay(server.Name);
            DisplayProbe.ReleaseDisplay();
            Assert.True(window != 0, $"the window's connection was refused after probe {i + 1}");
            _ = XCloseDisplay(window);
        }
    }

    /// <summary>An Xvfb on a free display number; null (the test does nothing) where there is no Xvfb.</summary>
    private sealed class PrivateServer : IDisposable
    {
        private readonly Process _process;

        private PrivateServer(Process process, string name)
        {
            _process = process;
            Name = name;
        }

        public string Name { get; }

        public static PrivateServer? Start(params string[] args)
        {
            var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
            if (xvfb is null) return null;
            // -displayfd: the server picks a free number and prints it once it takes clients.
            var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp", .. args])
                start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { Length: > 0 } number)
            {
                process.Kill();
                process.Dispose();
                throw new InvalidOperationException("Xvfb did not start");
            }
            return new PrivateServer(process, ":" + number.Trim());
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit();
            _process.Dispose();
        }
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSelectInput(nint display, nint window, long mask);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    [DllImport("libX11.so.6")]
    private static extern int XPending(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(nint display, nint eventReturn);
}
