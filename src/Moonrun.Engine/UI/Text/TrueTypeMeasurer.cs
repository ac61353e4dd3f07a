using System.Collections.Concurrent;
using StbTrueTypeSharp;

namespace Moonrun.Engine.UI;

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
        // Room from the start: these fill as new letters, pairs and sizes are first measured, and a
        // table that grows mid-run (a score reaching a new digit pair) would allocate in that frame.
        private readonly Dictionary<int, int> advances = new(512);
        private readonly Dictionary<long, int> kerns = new(8192);
        private readonly Dictionary<float, float> scales = new(512);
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
