namespace Moonrun.Engine.UI;

/// <summary>
/// Font files the game draws with: <c>MOONRUN_FONT</c> first, then well-known system fonts, then
/// any .ttf. The desktop renderer and the headless measurer both take them from here.
/// </summary>
public static class FontFiles
{
    public const string Variable = "MOONRUN_FONT";

    public const string NotFoundMessage =
        "Moonrun: no TrueType font was found on this system. Install one (on Debian: apt-get install fonts-dejavu-core) " +
        "or point " + Variable + " at a .ttf file.";

    /// <summary>The fonts to use; <paramref name="warn"/> hears why a chosen font was passed over.</summary>
    /// <summary>
    /// Why the file cannot be a TrueType or OpenType font (its table directory is checked: the
    /// tables text drawing needs, each lying inside the file), or null when it looks like one.
    /// </summary>
    public static string? Problem(string path)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > 64L << 20) return "larger than any font";
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "it cannot be read: " + e.Message; }
        return TableProblem(data);
    }

    public static string? TableProblem(ReadOnlySpan<byte> data)
    {
        static uint U32(ReadOnlySpan<byte> d, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
        static ushort U16(ReadOnlySpan<byte> d, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
        if (data.Length < 12) return "too short to be a font";
        int start = 0;
        if (U32(data, 0) == 0x74746366) // "ttcf": a collection; its first font is the one drawn
        {
            if (data.Length < 16 || U32(data, 8) == 0) return "an empty font collection";
            uint first = U32(data, 12);
            if (first > (uint)data.Length - 12) return "a font collection pointing outside the file";
            start = (int)first;
        }
        uint version = U32(data, start);
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) return "no TrueType or OpenType header";
        int tables = U16(data, start + 4);
        if (tables == 0 || tables > 200 || start + 12 + tables * 16 > data.Length) return "a damaged table directory";
        var found = new HashSet<uint>();
        for (int i = 0; i < tables; i++)
        {
            int at = start + 12 + i * 16;
            uint tag = U32(data, at), offset = U32(data, at + 8), length = U32(data, at + 12);
            if (offset > (uint)data.Length || length > (uint)data.Length - offset) return "a table lying outside the file";
            found.Add(tag);
        }
        foreach (var needed in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!found.Contains(Tag(needed))) return $"no '{needed}' table";
        if (!(found.Contains(Tag("glyf")) && found.Contains(Tag("loca"))) && !found.Contains(Tag("CFF "))) return "no glyph outlines";
        return null;
    }

    private static uint Tag(string t) => (uint)(t[0] << 24 | t[1] << 16 | t[2] << 8 | t[3]);

    public static (string Regular, string Bold)? Find(Action<string>? warn = null)
    {
        var env = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            // The rasteriser trusts its input and can bring the whole process down on a file that
            // is not a font: look at it first.
            string? problem = File.Exists(env) ? Problem(env) : "there is no such file";
            if (problem == null) return (env, env);
            warn?.Invoke($"Moonrun: {Variable}={env} is not a usable font ({problem}); using a system font instead.");
        }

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
            if (!File.Exists(r) || Problem(r) != null) continue;
            string bold = r.Replace("DejaVuSans.ttf", "DejaVuSans-Bold.ttf").Replace("-Regular", "-Bold")
                           .Replace("segoeui.ttf", "segoeuib.ttf").Replace("arial.ttf", "arialbd.ttf").Replace("Arial.ttf", "Arial Bold.ttf");
            return (r, File.Exists(bold) && Problem(bold) == null ? bold : r);
        }

        foreach (var dir in new[] { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts") })
        {
            if (!Directory.Exists(dir)) continue;
            try
            {
                var any = Directory.EnumerateFiles(dir, "*.ttf", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault(f => Problem(f) == null);
                if (any != null) return (any, any);
            }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }
}
