/*
 * Finds a regular and a bold font file by trying a short list of fixed paths for the running
 * system, then, outside Windows and macOS, by walking the usual font folders for the DejaVu file.
 * Both lookups share the same two steps and yield null when neither finds a file, so callers need
 * a fallback.
 */
namespace BayDriver.Desktop.Rendering;

/// <summary>Where the UI's sans-serif TTF lives on this platform (none is shipped with the game).</summary>
internal static class FontFiles
{
    public static string? FindRegular() => FirstExisting(RegularCandidates()) ?? SearchFontFolders("DejaVuSans.ttf");

    public static string? FindBold() => FirstExisting(BoldCandidates()) ?? SearchFontFolders("DejaVuSans-Bold.ttf");

    /// <summary>
    /// The order is the preference, and being an iterator it builds only the paths asked for before
    /// a match.
    /// </summary>
    private static IEnumerable<string> RegularCandidates()
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(dir, "segoeui.ttf");
            yield return Path.Combine(dir, "arial.ttf");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental/Arial.ttf";
            yield return "/Library/Fonts/Arial.ttf";
        }
        else
        {
            yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
            yield return "/usr/share/fonts/TTF/DejaVuSans.ttf";
            yield return "/usr/share/fonts/dejavu/DejaVuSans.ttf";
            yield return "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf";
        }
    }

    /// <summary>
    /// Kept parallel to the regular list, family by family, so both weights normally come from the
    /// same typeface.
    /// </summary>
    private static IEnumerable<string> BoldCandidates()
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(dir, "segoeuib.ttf");
            yield return Path.Combine(dir, "arialbd.ttf");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental/Arial Bold.ttf";
            yield return "/Library/Fonts/Arial Bold.ttf";
        }
        else
        {
            yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
            yield return "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf";
            yield return "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf";
            yield return "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf";
        }
    }

    private static string? FirstExisting(IEnumerable<string> paths) => paths.FirstOrDefault(File.Exists);

    /// <summary>
    /// Slower second try, reached only when no fixed path exists; the roots go from system-wide to
    /// the user's own, and the first hit wins.
    /// </summary>
    private static string? SearchFontFolders(string fileName)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts") })
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                // The enumeration is lazy, so folder errors surface while FirstOrDefault pulls
                // from it, which is why both sit inside the try. An unreadable subfolder ends the
                // search of this root only; the loop goes on to the next.
                var hit = Directory.EnumerateFiles(root, fileName, SearchOption.AllDirectories).FirstOrDefault();
                if (hit is not null) return hit;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }
}
