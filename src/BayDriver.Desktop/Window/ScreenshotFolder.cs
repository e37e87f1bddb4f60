/*
 * Picks an existing folder for screenshots and an unused file name in it. The parameterless
 * Resolve passes the real environment and file system to the injected overload, which tries its
 * candidates in order and ends with the working folder, returned untested. NewFilePath works apart
 * from that and only builds a path, creating nothing.
 */
namespace BayDriver.Desktop.Window;

/// <summary>Where F12 puts screenshots: the user's pictures folder (XDG on Linux), else the working folder.</summary>
internal static class ScreenshotFolder
{
    public static string Resolve() => Resolve(
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        path => File.Exists(path) ? File.ReadAllText(path) : null,
        Directory.Exists,
        Environment.CurrentDirectory);

    /// <summary>The folder, from injected environment, file reader and directory test (tests drive this).</summary>
    internal static string Resolve(Func<string, string?> env, string home, Func<string, string?> readFile, Func<string, bool> dirExists, string workingFolder)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            return pictures.Length > 0 && dirExists(pictures) ? pictures : workingFolder;
        }
        var xdg = env("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(xdg))
        {
            var configHome = env("XDG_CONFIG_HOME");
            if (string.IsNullOrEmpty(configHome)) configHome = Path.Combine(home, ".config");
            xdg = ParseUserDirs(readFile(Path.Combine(configHome, "user-dirs.dirs")), home);
        }
        else xdg = xdg.Replace("$HOME", home);
        // A configured folder that does not exist is passed over, not created, and the search goes
        // on to Pictures under home.
        if (!string.IsNullOrEmpty(xdg) && dirExists(xdg)) return xdg;
        var fallback = Path.Combine(home, "Pictures");
        // With an empty home the fallback would be the relative path "Pictures", hence the length
        // test.
        return home.Length > 0 && dirExists(fallback) ? fallback : workingFolder;
    }

    /// <summary>A fresh file name in the folder: baydriver-YYYYMMDD-HHMMSS.png, with -2, -3 … if taken.</summary>
    public static string NewFilePath(string folder, DateTime now, Func<string, bool> exists)
    {
        var stem = $"baydriver-{now:yyyyMMdd-HHmmss}";
        var path = Path.Combine(folder, stem + ".png");
        // If the plain name and -2 are taken, n reaches 3 and -3 is returned.
        for (int n = 2; exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }

    /// <summary>XDG_PICTURES_DIR from a user-dirs.dirs file ("$HOME/Pictures" style), or null.</summary>
    private static string? ParseUserDirs(string? content, string home)
    {
        if (content is null) return null;
        foreach (var raw in content.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            // With home /home/u, "$HOME/Pictures" in quotes loses them here and becomes
            // /home/u/Pictures below; the first matching line wins.
            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            return value.Replace("$HOME", home);
        }
        return null;
    }
}
