namespace Moonrun.Desktop;

/// <summary>Finds a TrueType font on the system: the setting first, then well-known files, then any .ttf.</summary>
internal static class Fonts
{
    public const string Variable = "MOONRUN_FONT";

    public static (string Regular, string Bold)? Find()
    {
        var env = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(env) && File.Exists(env)) return (env, env);

        string[] regular =
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
            "/Library/Fonts/Arial.ttf",
            "/System/Library/Fonts/Supplemental/Arial.ttf",
            @"C:\Windows\Fonts\segoeui.ttf",
            @"C:\Windows\Fonts\arial.ttf",
        };
        foreach (var r in regular)
        {
            if (!File.Exists(r)) continue;
            string bold = r.Replace("DejaVuSans.ttf", "DejaVuSans-Bold.ttf").Replace("-Regular", "-Bold")
                           .Replace("segoeui.ttf", "segoeuib.ttf").Replace("arial.ttf", "arialbd.ttf").Replace("Arial.ttf", "Arial Bold.ttf");
            return (r, File.Exists(bold) ? bold : r);
        }

        foreach (var dir in new[] { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts") })
        {
            if (!Directory.Exists(dir)) continue;
            try
            {
                var any = Directory.EnumerateFiles(dir, "*.ttf", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault();
                if (any != null) return (any, any);
            }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }

    public const string NotFoundMessage =
        "Moonrun: no TrueType font was found on this system. Install one (on Debian: apt-get install fonts-dejavu-core) " +
        "or point " + Variable + " at a .ttf file.";
}
