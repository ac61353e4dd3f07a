using System.Collections.Concurrent;
using StbTrueTypeSharp;

namespace Moonrun.Engine.UI;

/// <summary>
/// Measures single lines of text in canvas pixels. The host supplies it as a session service;
/// layout, wrapping and the layout check all measure through it, so a label sized headless has
/// the width it has in the window.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of one line (no line breaks) at a font size.</summary>
    float Width(ReadOnlySpan<char> text, float fontSize, bool bold);
    /// <summary>Height of one line at a font size (the renderer draws a line in this height).</summary>
    float LineHeight(float fontSize, bool bold);
}

/// <summary>Finds the measurer of a session, installing the default one the first time.</summary>
public static class TextMeasure
{
    public static ITextMeasurer Of(Session? session)
    {
        if (session == null) return ApproximateMeasurer.Instance;
        var m = session.TryGetService<ITextMeasurer>();
        if (m != null) return m;
        m = TrueTypeMeasurer.TryDefault() ?? (ITextMeasurer)ApproximateMeasurer.Instance;
        if (m is ApproximateMeasurer) session.Log.Write("Moonrun: no TrueType font found; text is measured approximately.");
        session.SetService(m);
        return m;
    }
}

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

/// <summary>
/// Measures with the glyph metrics of TrueType files, rounded the way the desktop's glyph
/// renderer rounds them: glyphs are laid out at <see cref="RenderScale"/> times the pixel size
/// (advances rounded, kerning truncated) and scaled back, and sizes snap to whole pixels.
/// </summary>
public sealed class TrueTypeMeasurer : ITextMeasurer
{
    /// <summary>The renderer rasterises glyphs this much larger than drawn, for crisp scaling.</summary>
    public const float RenderScale = 1.5f;
    public const float MinFontSize = 6f, MaxFontSize = 200f;

    // File contents never change while the game runs; sessions in parallel tests share them.
    private static readonly ConcurrentDictionary<string, byte[]> Files = new(StringComparer.Ordinal);

    private readonly Face regular, bold;

    public TrueTypeMeasurer(string regularFile, string boldFile)
    {
        regular = new Face(Files.GetOrAdd(regularFile, File.ReadAllBytes));
        bold = boldFile == regularFile ? regular : new Face(Files.GetOrAdd(boldFile, File.ReadAllBytes));
        RegularFile = regularFile;
        BoldFile = boldFile;
    }

    public string RegularFile { get; }
    public string BoldFile { get; }

    /// <summary>The measurer of the fonts <see cref="FontFiles.Find"/> picks, or null when there is none or it cannot be read.</summary>
    public static TrueTypeMeasurer? TryDefault()
    {
        var f = FontFiles.Find();
        if (f == null) return null;
        try { return new TrueTypeMeasurer(f.Value.Regular, f.Value.Bold); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return null; }
    }

    /// <summary>The whole-pixel size the renderer uses for a requested size.</summary>
    public static float PixelSize(float fontSize) => MathF.Round(Math.Clamp(float.IsNaN(fontSize) ? MinFontSize : fontSize, MinFontSize, MaxFontSize));

    public float LineHeight(float fontSize, bool bold) => PixelSize(fontSize);

    public float Width(ReadOnlySpan<char> text, float fontSize, bool isBold)
    {
        var face = isBold ? bold : regular;
        float scale = face.Scale(PixelSize(fontSize) * RenderScale);
        int sum = 0, prev = -1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            sum += (int)MathF.Round(face.Advance(cp) * scale);
            if (prev >= 0) sum += (int)(face.Kern(prev, cp) * scale);
            prev = cp;
        }
        return sum / RenderScale;
    }

    private sealed unsafe class Face
    {
        private readonly StbTrueType.stbtt_fontinfo info;
        private readonly Dictionary<int, int> advances = new();
        private readonly Dictionary<long, int> kerns = new();
        private readonly Dictionary<float, float> scales = new();
        private readonly object gate = new();

        public Face(byte[] data)
        {
            info = StbTrueType.CreateFont(data, 0) ?? throw new InvalidDataException("The font file is not a TrueType font.");
        }

        public float Scale(float pixelHeight)
        {
            lock (gate)
            {
                if (!scales.TryGetValue(pixelHeight, out var s)) scales[pixelHeight] = s = StbTrueType.stbtt_ScaleForPixelHeight(info, pixelHeight);
                return s;
            }
        }

        public int Advance(int codepoint)
        {
            lock (gate)
            {
                if (advances.TryGetValue(codepoint, out var a)) return a;
                int adv, lsb;
                StbTrueType.stbtt_GetCodepointHMetrics(info, codepoint, &adv, &lsb);
                advances[codepoint] = adv;
                return adv;
            }
        }

        public int Kern(int a, int b)
        {
            long key = ((long)a << 32) | (uint)b;
            lock (gate)
            {
                if (kerns.TryGetValue(key, out var k)) return k;
                k = StbTrueType.stbtt_GetCodepointKernAdvance(info, a, b);
                kerns[key] = k;
                return k;
            }
        }
    }
}

/// <summary>A stand-in when no font file exists: every character is 0.55 em wide.</summary>
public sealed class ApproximateMeasurer : ITextMeasurer
{
    public static readonly ApproximateMeasurer Instance = new();
    public float Width(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * TrueTypeMeasurer.PixelSize(fontSize) * (bold ? 0.6f : 0.55f);
    public float LineHeight(float fontSize, bool bold) => TrueTypeMeasurer.PixelSize(fontSize);
}
