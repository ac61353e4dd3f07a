using Moonrun.Engine.Assets;

namespace Moonrun.Game.Scenes.Art;

/// <summary>
/// Every sound of the game, synthesised: effects (jumps, shot, cassette, pick-up, hit, death,
/// level up, button, wheel tick, win) and three looping themes (menu, run, wolf), all in the
/// same minor key so switching between them sounds deliberate.
/// </summary>
public static class SoundLibrary
{
    /// <summary>
    /// Samples per second. Echo delays and loop lengths are counted in samples from it, so changing
    /// it keeps their timing, apart from rounding.
    /// </summary>
    public const int Rate = 22050;

    /// <summary>
    /// These names are matched by hand to the ones the makers pass to ToSound; a new effect needs
    /// an entry here and a maker in AddTo.
    /// </summary>
    public static readonly IReadOnlyList<string> Effects = new[]
    {
        "jump", "double-jump", "wolf-jump", "shot", "cassette", "pick-up", "hit", "death", "level-up", "button", "wheel-tick", "wheel-spin", "win",
        "transform", "revive", "denied",
    };

    /// <summary>Short loops that play under the run: the runner's steps (two paces) and the wolf's paws.</summary>
    public static readonly IReadOnlyList<string> Loops = new[] { "footsteps", "footsteps-fast", "wolf-paws" };

    public static readonly IReadOnlyList<string> Themes = new[] { "menu-theme", "run-theme", "wolf-theme" };

    internal static void AddTo(AssetCatalog catalog)
    {
        var makers = new Func<Synth, SoundData>[]
        {
            s => Jump(s, "jump", 300, 620), s => Jump(s, "double-jump", 480, 980), s => WolfJump(s),
            Shot, Cassette, PickUp, Hit, Death, LevelUp, ButtonClick, WheelTick, WheelSpin, Win, Transform, Revive, Denied,
            s => Footsteps(s, "footsteps", 0.5, 1.0), s => Footsteps(s, "footsteps-fast", 0.38, 1.08), WolfPaws,
            MenuTheme, RunTheme, WolfTheme,
        };
        // Synthesised when first played (or when the start-up cache is filled); the makers come in the
        // order of the names.
        string[] names = [.. Effects, .. Loops, .. Themes];
        for (int i = 0; i < makers.Length; i++)
        {
            var (name, make) = (names[i], makers[i]);
            catalog.Add(new SoundData(name, Rate, () =>
            {
                var made = make(new Synth(Rate));
                return made.Name == name ? made.Samples : throw new InvalidOperationException($"The maker for '{name}' made '{made.Name}'.");
            }));
        }
    }

    private static SoundData Jump(Synth s, string name, double f0, double f1)
    {
        var b = s.Buffer(0.22);
        s.Tone(b, 0, 0.2, Wave.Square, f0, f1, 0.5f, release: 0.08);
        // The sine runs an octave above the square: for "jump" it sweeps 600 to 1240 over 300 to
        // 620.
        s.Tone(b, 0, 0.2, Wave.Sine, f0 * 2, f1 * 2, 0.3f, release: 0.1);
        return s.ToSound(name, b, 0.6f);
    }

    private static SoundData WolfJump(Synth s)
    {
        var b = s.Buffer(0.35);
        s.Tone(b, 0, 0.3, Wave.Saw, 140, 260, 0.5f, release: 0.12);
        // The noise falls from 2500 to 600 while the saw growl rises.
        s.NoiseBurst(b, 0, 0.25, 0.3f, 2500, 600);
        return s.ToSound("wolf-jump", b, 0.65f);
    }

    private static SoundData Shot(Synth s)
    {
        var b = s.Buffer(0.25);
        s.Tone(b, 0, 0.18, Wave.Square, 1400, 220, 0.45f, release: 0.06);
        s.NoiseBurst(b, 0, 0.2, 0.5f, 6000, 800);
        s.Tone(b, 0.01, 0.2, Wave.Sine, 2600, 900, 0.25f);
        return s.ToSound("shot", b, 0.6f);
    }

    private static SoundData Cassette(Synth s)
    {
        var b = s.Buffer(0.35);
        s.Tone(b, 0, 0.1, Wave.Triangle, 1318.5, 1318.5, 0.6f, release: 0.03);
        // The second note starts at 0.07, before the first ends at 0.1, so the two run together;
        // it lies a fifth higher, and the sine below doubles it an octave up.
        s.Tone(b, 0.07, 0.26, Wave.Triangle, 1975.5, 1975.5, 0.6f, release: 0.2);
        s.Tone(b, 0.07, 0.26, Wave.Sine, 3951, 3951, 0.15f, release: 0.2);
        return s.ToSound("cassette", b, 0.55f);
    }

    private static SoundData PickUp(Synth s)
    {
        var b = s.Buffer(0.5);
        double[] notes = { 659.3, 830.6, 987.8, 1318.5 };
        // Notes start 0.07 s apart but last 0.2 s, so they overlap into a chord. The last ends at
        // 0.41 s, which leaves 0.09 s of the buffer for the echo.
        for (int i = 0; i < notes.Length; i++) s.Tone(b, i * 0.07, 0.2, Wave.Square, notes[i], notes[i], 0.35f, release: 0.1);
        // The echo works on the whole buffer, so it must follow the last note. Its delay is in
        // samples: 22050 / 9 = 2450, about 0.11 s.
        Synth.Echo(b, Rate / 9, 0.3f);
        return s.ToSound("pick-up", b, 0.55f);
    }

    private static SoundData Hit(Synth s)
    {
        var b = s.Buffer(0.4);
        s.Tone(b, 0, 0.3, Wave.Sine, 160, 45, 0.9f, release: 0.15);
        s.NoiseBurst(b, 0, 0.3, 0.7f, 3000, 200);
        return s.ToSound("hit", b, 0.75f);
    }

    private static SoundData Death(Synth s)
    {
        var b = s.Buffer(1.2);
        // The first three notes hold their pitch for 0.24 s and overlap the next by 0.02 s; the
        // fourth lasts longer and slides down an octave, from 329.6 to 164.8.
        double[] notes = { 440, 415.3, 392, 329.6 };
        for (int i = 0; i < notes.Length; i++)
            s.Tone(b, i * 0.22, i == 3 ? 0.55 : 0.24, Wave.Square, notes[i], notes[i] * (i == 3 ? 0.5 : 1), 0.4f, release: 0.12, vibratoHz: 6, vibratoDepth: 0.01);
        Synth.LowPass(b, 3000, Rate);
        return s.ToSound("death", b, 0.65f);
    }

    private static SoundData LevelUp(Synth s)
    {
        var b = s.Buffer(1.1);
        double[] notes = { 440, 523.3, 659.3, 880, 1046.5 };
        for (int i = 0; i < notes.Length; i++) s.Tone(b, i * 0.09, i == 4 ? 0.6 : 0.14, Wave.Square, notes[i], notes[i], 0.35f, release: 0.1);
        // Starts with the fifth note (4 * 0.09 = 0.36) and lasts as long, so the run ends on a
        // two-note chord.
        s.Tone(b, 0.36, 0.6, Wave.Triangle, 1318.5, 1318.5, 0.3f, release: 0.4, vibratoHz: 7, vibratoDepth: 0.008);
        Synth.Echo(b, Rate / 7, 0.3f);
        return s.ToSound("level-up", b, 0.6f);
    }

    private static SoundData ButtonClick(Synth s)
    {
        var b = s.Buffer(0.09);
        s.Tone(b, 0, 0.06, Wave.Square, 900, 600, 0.5f, release: 0.03);
        s.NoiseBurst(b, 0, 0.03, 0.3f, 8000, 3000);
        return s.ToSound("button", b, 0.5f);
    }

    private static SoundData WheelTick(Synth s)
    {
        var b = s.Buffer(0.05);
        s.NoiseBurst(b, 0, 0.03, 0.8f, 9000, 4000, release: 0.01);
        s.Tone(b, 0, 0.025, Wave.Sine, 2400, 1800, 0.4f, release: 0.01);
        return s.ToSound("wheel-tick", b, 0.5f);
    }

    /// <summary>The wheel is set going: a whoosh that rises under a bright two-note chime.</summary>
    private static SoundData WheelSpin(Synth s)
    {
        var b = s.Buffer(0.7);
        s.NoiseBurst(b, 0, 0.6, 0.35f, 900, 5200, release: 0.25);
        s.Tone(b, 0, 0.5, Wave.Sine, 180, 520, 0.3f, release: 0.2);
        s.Tone(b, 0.02, 0.16, Wave.Triangle, 1318.5, 1318.5, 0.35f, release: 0.1);
        // Enters at 0.12, before the first chime note ends at 0.18, so the chime has no gap.
        s.Tone(b, 0.12, 0.3, Wave.Triangle, 1975.5, 1975.5, 0.3f, release: 0.2);
        return s.ToSound("wheel-spin", b, 0.6f);
    }

    private static SoundData Win(Synth s)
    {
        var b = s.Buffer(1.6);
        // Twelve steps of 0.11 s, as in the bass line below, so both end at 1.32 s and the echo
        // has the rest of the 1.6 s. Keep the two lines equal in steps.
        string line = "A4 C5 E5 A5 - . G5 A5 - - - -";
        s.Sequence(b, 0, 0.11, line, (buf, t, len, f) => s.Tone(buf, t, len, Wave.Square, f, f, 0.3f, release: 0.08, vibratoHz: 6, vibratoDepth: 0.006));
        s.Sequence(b, 0, 0.11, "A3 . E4 . A3 . E4 - - - - -", (buf, t, len, f) => s.Tone(buf, t, len, Wave.Triangle, f, f, 0.4f, release: 0.1));
        Synth.Echo(b, Rate / 6, 0.25f);
        return s.ToSound("win", b, 0.65f);
    }

    private static SoundData Transform(Synth s)
    {
        var b = s.Buffer(0.9);
        // Climbs three octaves, 110 to 880, with the sine below moving in step an octave higher.
        s.Tone(b, 0, 0.85, Wave.Saw, 110, 880, 0.35f, attack: 0.1, release: 0.3, vibratoHz: 9, vibratoDepth: 0.03);
        s.Tone(b, 0, 0.85, Wave.Sine, 220, 1760, 0.3f, attack: 0.1, release: 0.3);
        s.NoiseBurst(b, 0.5, 0.4, 0.25f, 9000, 2000);
        // Filters the finished mix, so it also dulls the noise, which starts at 9000.
        Synth.LowPass(b, 5000, Rate);
        return s.ToSound("transform", b, 0.6f);
    }

    private static SoundData Revive(Synth s)
    {
        var b = s.Buffer(1.0);
        s.Sequence(b, 0, 0.08, "E5 G5 B5 E6 - - - - - -", (buf, t, len, f) => s.Tone(buf, t, len, Wave.Triangle, f, f, 0.4f, release: 0.3));
        Synth.Echo(b, Rate / 8, 0.35f);
        return s.ToSound("revive", b, 0.6f);
    }

    private static SoundData Denied(Synth s)
    {
        // Two low buzzes falling a fourth: "not now", without sounding like damage.
        var b = s.Buffer(0.34);
        s.Tone(b, 0, 0.1, Wave.Square, 233, 228, 0.4f, release: 0.03);
        s.Tone(b, 0, 0.1, Wave.Sine, 116.5, 114, 0.3f, release: 0.03);
        // Starts 0.03 s after the first buzz ends, so two separate buzzes are heard. Each square
        // has a sine an octave below it.
        s.Tone(b, 0.13, 0.18, Wave.Square, 174.6, 168, 0.4f, release: 0.08);
        s.Tone(b, 0.13, 0.18, Wave.Sine, 87.3, 84, 0.3f, release: 0.08);
        Synth.LowPass(b, 2200, Rate);
        return s.ToSound("denied", b, 0.55f);
    }

    // ---- loops under the run ---------------------------------------------------------------------

    /// <summary>
    /// Renders past the loop's end and folds the overhang back onto its start, so decays and
    /// echoes that cross the loop point carry on seamlessly when it repeats.
    /// </summary>
    internal static float[] FoldLoop(float[] rendered, int loopSamples)
    {
        // The caller does the rendering; this only folds. loopSamples must be above zero, and a
        // render shorter than the loop leaves the rest silent.
        var loop = new float[loopSamples];
        // The modulo wraps any length, not just one overhang: with a loop of 4 and 10 samples,
        // slot 1 sums samples 1, 5 and 9.
        for (int i = 0; i < rendered.Length; i++) loop[i % loopSamples] += rendered[i];
        return loop;
    }

    /// <summary>
    /// loop is the length in seconds of both paces together, and pitch scales the tone and noise
    /// frequencies.
    /// </summary>
    private static SoundData Footsteps(Synth s, string name, double loop, double pitch)
    {
        // Two light paces on stone per loop: a soft heel knock, a gritty scuff, a little hall echo.
        // The second pace is a touch late, quieter and higher, so the loop does not tick like a clock.
        var b = s.Buffer(loop * 2);
        for (int k = 0; k < 2; k++)
        {
            // For a loop of 0.5 the paces fall at 0 and 0.258 s.
            double t = k * loop / 2 + (k == 1 ? 0.008 : 0);
            float v = k == 0 ? 1f : 0.82f;
            double f = pitch * (k == 0 ? 1 : 1.08);
            s.Tone(b, t, 0.045, Wave.Sine, 210 * f, 85 * f, 0.6f * v, attack: 0.001, release: 0.03);
            // The seed changes with k, so the two paces do not repeat the same grit.
            s.NoiseBurst(b, t, 0.05, 0.55f * v, 4200 * f, 900, release: 0.03, seed: (uint)(11 + k * 6));
            s.NoiseBurst(b, t + 0.03, 0.07, 0.16f * v, 7500 * f, 2600, release: 0.04, seed: (uint)(29 + k * 6));
        }
        // Must come before FoldLoop, or the echo of the second pace could not wrap onto the start.
        // Multiplying first matters in integer arithmetic: 22050 * 7 / 100 is 1543 samples, about
        // 0.07 s, whereas 7 / 100 alone would be 0.
        Synth.Echo(b, Rate * 7 / 100, 0.2f);
        return s.ToSound(name, FoldLoop(b, (int)Math.Round(loop * Rate)), 0.5f);
    }

    private static SoundData WolfPaws(Synth s)
    {
        // A gallop: two pairs of soft padded falls per stride (one stride of the wolf's run clip),
        // tiny claw ticks on the stone and a breath between strides.
        const double stride = 6 / 14.0;
        // Twice the stride, to give tails room before the fold. One stride is about 0.429 s, or
        // 9450 samples.
        var b = s.Buffer(stride * 2);
        double[] falls = { 0, 0.055, 0.2, 0.25 };
        for (int k = 0; k < falls.Length; k++)
        {
            double t = falls[k];
            // The second fall of each pair is the softer one.
            float v = k % 2 == 0 ? 1f : 0.75f;
            s.Tone(b, t, 0.07, Wave.Sine, 125 - k * 6, 52, 0.8f * v, attack: 0.004, release: 0.04);
            s.NoiseBurst(b, t, 0.07, 0.45f * v, 900, 260, attack: 0.004, release: 0.04, seed: (uint)(41 + k * 4));
            s.NoiseBurst(b, t + 0.008, 0.014, 0.1f * v, 9500, 6000, release: 0.008, seed: (uint)(53 + k * 4));
        }
        // The last paw's thud ends at 0.32 s, so this breath, from 0.31 to 0.41, fills the gap
        // before the stride repeats.
        s.NoiseBurst(b, 0.31, 0.1, 0.1f, 1400, 700, attack: 0.03, release: 0.05, seed: 67);
        return s.ToSound("wolf-paws", FoldLoop(b, (int)Math.Round(stride * Rate)), 0.55f);
    }

    // ---- themes ----------------------------------------------------------------------------------

    private static void Kick(Synth s, float[] b, double t) => s.Tone(b, t, 0.18, Wave.Sine, 150, 45, 0.9f, attack: 0.001, release: 0.08);
    private static void Snare(Synth s, float[] b, double t) { s.NoiseBurst(b, t, 0.16, 0.45f, 7000, 1500); s.Tone(b, t, 0.08, Wave.Triangle, 220, 160, 0.25f); }
    private static void Hat(Synth s, float[] b, double t) => s.NoiseBurst(b, t, 0.04, 0.12f, 12000, 8000, release: 0.02);

    /// <summary>Drums over <paramref name="bars"/> bars of four beats: kick on 1 and 3, snare on 2 and 4, hats on eighths.</summary>
    private static void Drums(Synth s, float[] b, double beat, int bars, bool busy)
    {
        for (int bar = 0; bar < bars; bar++)
            for (int q = 0; q < 4; q++)
            {
                // Beats are counted from the start of the theme: bar 1, q 2 is beat 6, which is
                // 2.57 s at 140 beats per minute.
                double t = (bar * 4 + q) * beat;
                if (q % 2 == 0) Kick(s, b, t);
                else Snare(s, b, t);
                // A pick-up kick half a beat after the fourth beat leads into the next bar.
                if (busy && q == 3) Kick(s, b, t + beat / 2);
                // The off-beat hat always plays; the on-beat one needs busy, so a calm bar has
                // four hats and a busy one eight.
                Hat(s, b, t + beat / 2);
                if (busy) Hat(s, b, t);
            }
    }

    /// <summary>
    /// The themes are made to a loudness (integrated, of the sound itself) rather than to a peak,
    /// so the menu, the run and the wolf follow each other without a jump in level; the master bus
    /// then puts the whole mix near −16 LUFS. The menu's theme plays with nothing over it, so it
    /// stands a little higher, well within a loudness unit of the run's.
    /// </summary>
    public const float ThemeLoudness = -13.6f, MenuThemeLoudness = ThemeLoudness + 0.6f;

    private static SoundData RunTheme(Synth s)
    {
        // 140 beats per minute, A minor, 8 bars: Am F C G | Am F G E.
        double beat = 60.0 / 140, step = beat / 2;
        var b = s.Buffer(beat * 32);
        string bass = string.Join(" ", new[] { "A2", "F2", "C3", "G2", "A2", "F2", "G2", "E2" }.Select(n => string.Join(" ", Enumerable.Repeat(n, 8))));
        s.Sequence(b, 0, step, bass, (buf, t, len, f) => s.Tone(buf, t, len * 0.9, Wave.Saw, f, f, 0.32f, release: 0.04));
        string lead =
            "A4 - C5 E5 - D5 C5 - " + "F4 - A4 C5 - A4 F4 - " + "E4 - G4 C5 - E5 D5 - " + "D5 - B4 G4 - B4 D5 - " +
            "E5 - C5 A4 - C5 E5 - " + "F5 - E5 D5 - C5 A4 - " + "G4 - B4 D5 - G5 F5 - " + "E5 - - - G#4 - B4 - ";
        s.Sequence(b, 0, step, lead, (buf, t, len, f) => s.Tone(buf, t, len, Wave.Square, f, f, 0.17f, release: 0.06, vibratoHz: 5.5, vibratoDepth: 0.004));
        s.Sequence(b, 0, step, lead, (buf, t, len, f) => s.Tone(buf, t + step * 0.75, len, Wave.Triangle, f * 2, f * 2, 0.05f, release: 0.06));
        Drums(s, b, beat, 8, busy: false);
        return s.ToSoundAtLoudness("run-theme", b, ThemeLoudness);
    }

    private static SoundData WolfTheme(Synth s)
    {
        // Faster and darker: 165 beats per minute, driving sixteenth bass, howling lead.
        double beat = 60.0 / 165, step = beat / 4;
        var b = s.Buffer(beat * 32);
        var roots = new[] { "A1", "A1", "F1", "F1", "G1", "G1", "E1", "E1" };
        string bass = string.Join(" ", roots.Select(n => string.Join(" ", Enumerable.Repeat(n, 16))));
        s.Sequence(b, 0, step, bass, (buf, t, len, f) =>
        {
            s.Tone(buf, t, len * 0.8, Wave.Saw, f * 2, f * 2, 0.22f, release: 0.02);
            s.Tone(buf, t, len * 0.8, Wave.Square, f, f, 0.12f, release: 0.02);
        });
        string lead = "A4 - - - - - - - C5 - B4 - A4 - E4 - F4 - - - - - A4 - G4 - F4 - E4 - - - " +
                      "G4 - - - B4 - - - D5 - C5 - B4 - G4 - E5 - - - - - - - G#4 - - - B4 - - - ";
        s.Sequence(b, 0, beat / 2, lead, (buf, t, len, f) => s.Tone(buf, t, len, Wave.Saw, f, f, 0.14f, attack: 0.03, release: 0.1, vibratoHz: 6, vibratoDepth: 0.01));
        Drums(s, b, beat, 8, busy: true);
        return s.ToSoundAtLoudness("wolf-theme", b, ThemeLoudness);
    }

    private static SoundData MenuTheme(Synth s)
    {
        // Slow and moonlit: 84 beats per minute, arpeggios over soft chords.
        double beat = 60.0 / 84, step = beat / 4;
        var b = s.Buffer(beat * 32);
        var chords = new[] { ("A3", "C4", "E4"), ("F3", "A3", "C4"), ("C4", "E4", "G4"), ("G3", "B3", "D4"),
                             ("A3", "C4", "E4"), ("D3", "F3", "A3"), ("E3", "G#3", "B3"), ("A3", "C4", "E4") };
        for (int bar = 0; bar < 8; bar++)
        {
            var (x, y, z) = chords[bar];
            double t0 = bar * 4 * beat;
            foreach (var n in new[] { x, y, z })
            {
                double f = Synth.NoteFrequency(n);
                s.Tone(b, t0, 4 * beat, Wave.Sine, f, f, 0.16f, attack: 0.4, release: 0.6, vibratoHz: 4, vibratoDepth: 0.003);
            }
            string arp = $"{x} {y} {z} {y} {x.Replace("3", "4")} {z} {y} {z} {x} {y} {z} {y} {x.Replace("3", "4")} {z} {y} {z}";
            s.Sequence(b, t0, step, arp, (buf, t, len, f) => s.Tone(buf, t, len * 1.6, Wave.Triangle, f * 2, f * 2, 0.12f, release: 0.15));
            double root = Synth.NoteFrequency(x) / 2;
            s.Tone(b, t0, 4 * beat, Wave.Triangle, root, root, 0.3f, attack: 0.05, release: 0.4);
        }
        Synth.Echo(b, (int)(Rate * beat * 0.75), 0.3f);
        return s.ToSoundAtLoudness("menu-theme", b, MenuThemeLoudness);
    }
}
