/*
 * Builds the game's sound clips from code and returns them keyed by sound id. BuildAll runs the
 * recipes in parallel; each recipe creates its own Synth of a set length in seconds, layers tones,
 * noise and drums on it at given start times, and turns the result into a PcmClip with ToClip.
 * Recipes share no Synth, so they can run in any order, and only the result dictionary needs a
 * lock. Pitches are mostly given as note numbers through NoteHz, where 12 steps make an octave.
 */
using static Vorn.Game.Presentation.Sound.Synth;

namespace Vorn.Game.Presentation.Sound;

/// <summary>Synthesises every clip of the game at start: effects and the two music loops. Their peaks
/// leave headroom: the music sits low so a shot and a blast fit over it without reaching full scale.</summary>
public static class ClipLibrary
{
    /// <summary>
    /// Blocks until every recipe has finished, so the returned dictionary is complete and no worker
    /// still writes to it. A recipe that throws makes the whole call fail with an
    /// AggregateException.
    /// </summary>
    public static Dictionary<int, PcmClip> BuildAll()
    {
        var clips = new Dictionary<int, PcmClip>();
        Parallel.ForEach(Recipes(), recipe =>
        {
            // The synthesis stays outside the lock; moving it inside would make the recipes run
            // one after another.
            PcmClip clip = recipe.Value();
            // Dictionary does not support concurrent writes, so the workers take turns to store
            // their clips.
            lock (clips)
            {
                clips[recipe.Key] = clip;
            }
        });
        return clips;
    }

    /// <summary>
    /// Maps ids to methods rather than finished clips, so nothing is synthesised until BuildAll
    /// calls them. A repeated id would silently replace the earlier entry, as the initialiser
    /// assigns by index.
    /// </summary>
    private static Dictionary<int, Func<PcmClip>> Recipes() => new()
    {
        [SoundIds.RepairPickup] = RepairPickup,
        [SoundIds.ReloadReady] = ReloadReady,
        [SoundIds.TankChangePickup] = TankChange,
        [SoundIds.ExpPickup] = ExpPickup,
        [SoundIds.LevelUp] = LevelUp,
        [SoundIds.RoundMusic] = RoundMusic,
        [SoundIds.MenuMusic] = MenuMusic,
        [SoundIds.CurrencyCredit] = Coins,
        [SoundIds.Dash] = Dash,
        [SoundIds.Fire] = Fire,
        [SoundIds.Explosion] = Explosion,
        [SoundIds.Impact] = Impact,
        [SoundIds.ShopReward] = ShopReward,
        [SoundIds.Click] = Click,
        [SoundIds.EdgeWarning] = EdgeWarning,
    };

    private static PcmClip RepairPickup()
    {
        // The length has to hold the last note: it starts at 3 * 0.06 = 0.18 and lasts 0.4, ending
        // at 0.58 of 0.6 seconds. The other recipes are sized the same way, so lengthen the Synth
        // when adding later or longer notes.
        var s = new Synth(0.6);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            s.Tone(i * 0.06, 0.4, NoteHz(notes[i]), NoteHz(notes[i]), Wave.Triangle, 0.5f, 0.004, 0.12);
            // A quieter sine an octave higher brightens each note of the rising major chord.
            s.Tone(i * 0.06, 0.3, NoteHz(notes[i] + 12), NoteHz(notes[i] + 12), Wave.Sine, 0.2f, 0.004, 0.08);
        }
        return s.ToClip(0.49f);
    }

    /// <summary>Two falling alarm pips: the mines are near.</summary>
    private static PcmClip EdgeWarning()
    {
        var s = new Synth(0.5);
        // Each pip is a square wave doubled an octave lower by a triangle; both slide down by the
        // same interval, two steps in the first pip and three in the second.
        s.Tone(0, 0.14, NoteHz(81), NoteHz(79), Wave.Square, 0.3f, 0.004, 0.05);
        s.Tone(0, 0.14, NoteHz(69), NoteHz(67), Wave.Triangle, 0.35f, 0.004, 0.05);
        s.Tone(0.2, 0.16, NoteHz(77), NoteHz(74), Wave.Square, 0.3f, 0.004, 0.07);
        s.Tone(0.2, 0.16, NoteHz(65), NoteHz(62), Wave.Triangle, 0.35f, 0.004, 0.07);
        return s.ToClip(0.4f);
    }

    private static PcmClip ReloadReady()
    {
        var s = new Synth(0.45);
        // A 0.03 second burst of noise makes the click, and the first tone starts just as it ends.
        // The second tone enters five steps higher while the first still rings.
        s.Noise(0, 0.03, 0.4f, 4000, 1500, 0.001, 0.01);
        s.Tone(0.03, 0.4, NoteHz(88), NoteHz(88), Wave.Sine, 0.45f, 0.002, 0.09);
        s.Tone(0.09, 0.35, NoteHz(93), NoteHz(93), Wave.Sine, 0.35f, 0.002, 0.08);
        return s.ToClip(0.39f);
    }

    private static PcmClip TankChange()
    {
        var s = new Synth(0.9);
        s.Noise(0, 0.5, 0.5f, 300, 5000, 0.15, 0.25);
        s.Tone(0, 0.6, 200, 900, Wave.Square, 0.25f, 0.05, 0.3, 0.01);
        // Five notes climb two steps at a time, 84 to 92, over the rising sweep; the last starts
        // at 0.58 and ends at 0.88, inside the 0.9 seconds.
        for (int i = 0; i < 5; i++)
        {
            s.Tone(0.3 + i * 0.07, 0.3, NoteHz(84 + i * 2), NoteHz(84 + i * 2), Wave.Sine, 0.25f, 0.002, 0.06);
        }
        return s.ToClip(0.49f);
    }

    private static PcmClip ExpPickup()
    {
        var s = new Synth(0.25);
        // One quick upward slide of seven steps, with a fainter, shorter one above it.
        s.Tone(0, 0.2, NoteHz(86), NoteHz(93), Wave.Sine, 0.6f, 0.002, 0.05);
        s.Tone(0, 0.15, NoteHz(98), NoteHz(100), Wave.Sine, 0.2f, 0.002, 0.03);
        return s.ToClip(0.32f);
    }

    private static PcmClip LevelUp()
    {
        var s = new Synth(1.6);
        int[] run = [67, 72, 76, 79];
        for (int i = 0; i < run.Length; i++)
        {
            s.Tone(i * 0.09, 0.3, NoteHz(run[i]), NoteHz(run[i]), Wave.Square, 0.22f, 0.003, 0.1);
        }
        foreach (int n in new[] { 72, 76, 79, 84 })
        {
            // The chord enters at 0.36, which is 4 * 0.09, exactly where a fifth note of the run
            // would fall. Changing the run's spacing or length means moving this and the noise
            // below.
            s.Tone(0.36, 1.2, NoteHz(n), NoteHz(n), Wave.Triangle, 0.28f, 0.01, 0.45, 0.004);
        }
        s.Noise(0.36, 0.8, 0.12f, 8000, 8000, 0.01, 0.3, highPass: true);
        return s.ToClip(0.56f);
    }

    private static PcmClip Coins()
    {
        var s = new Synth(0.7);
        s.Tone(0, 0.3, NoteHz(83), NoteHz(83), Wave.Square, 0.25f, 0.001, 0.06);
        // The second, higher note starts at 0.08 while the first still sounds, with a sine an
        // octave above it.
        s.Tone(0.08, 0.6, NoteHz(88), NoteHz(88), Wave.Square, 0.25f, 0.001, 0.18);
        s.Tone(0.08, 0.6, NoteHz(100), NoteHz(100), Wave.Sine, 0.15f, 0.001, 0.12);
        return s.ToClip(0.42f);
    }

    private static PcmClip ShopReward()
    {
        var s = new Synth(1.4);
        // The first four notes are 0.1 apart and the last waits 0.15, so the top note stands out;
        // it ends at 1.35 of 1.4 seconds.
        foreach ((double t, int n) in new[] { (0.0, 72), (0.1, 76), (0.2, 79), (0.3, 84), (0.45, 88) })
        {
            s.Tone(t, 0.9, NoteHz(n), NoteHz(n), Wave.Triangle, 0.3f, 0.002, 0.3);
            s.Tone(t, 0.5, NoteHz(n + 12), NoteHz(n + 12), Wave.Sine, 0.1f, 0.002, 0.15);
        }
        return s.ToClip(0.52f);
    }

    private static PcmClip Dash()
    {
        var s = new Synth(0.6);
        s.Noise(0, 0.55, 0.8f, 400, 3000, 0.05, 0.2);
        s.Tone(0, 0.4, 90, 160, Wave.Saw, 0.12f, 0.03, 0.15);
        return s.ToClip(0.35f);
    }

    private static PcmClip Fire()
    {
        var s = new Synth(0.7, seed: 3);
        // Three layers start together: a low tone falling from 120 to 38 Hz for the body, a longer
        // noise for the blast, and a 0.05 second high-passed noise for the crack.
        s.Tone(0, 0.45, 120, 38, Wave.Sine, 0.9f, 0.001, 0.12);
        s.Noise(0, 0.5, 0.9f, 5000, 300, 0.001, 0.09);
        s.Noise(0, 0.05, 0.5f, 9000, 4000, 0.0005, 0.012, highPass: true);
        return s.ToClip(0.45f);
    }

    private static PcmClip Explosion()
    {
        var s = new Synth(1.8, seed: 5);
        s.Tone(0, 1.0, 90, 28, Wave.Sine, 1f, 0.002, 0.35);
        s.Noise(0, 1.6, 1f, 3500, 120, 0.002, 0.45);
        // A second, weaker noise starts 0.08 seconds late and thickens the blast after its first
        // hit.
        s.Noise(0.08, 0.8, 0.4f, 1500, 200, 0.01, 0.25);
        return s.ToClip(0.45f);
    }

    private static PcmClip Impact()
    {
        var s = new Synth(0.6, seed: 7);
        s.Tone(0, 0.3, 160, 50, Wave.Sine, 0.7f, 0.001, 0.08);
        s.Noise(0, 0.5, 0.7f, 2500, 200, 0.001, 0.12);
        return s.ToClip(0.4f);
    }

    private static PcmClip Click()
    {
        var s = new Synth(0.08);
        s.Tone(0, 0.06, 1800, 1200, Wave.Sine, 0.5f, 0.0005, 0.012);
        return s.ToClip(0.28f);
    }

    /// <summary>The battle loop: 120 bpm, A minor, four bars of drums, bass, pad and a running arpeggio.</summary>
    private static PcmClip RoundMusic()
    {
        const double beat = 0.5;
        // Sixteen beats of 0.5 seconds make an 8 second loop. The bass and arpeggio notes end
        // exactly on the last bar line, so they do not run over the loop point.
        var s = new Synth(beat * 16, seed: 11);
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        // Bass notes for the four bars, matching the first note of each chord: A, F, C and G. Both
        // arrays are indexed by bar and have to keep one entry for each.
        int[] roots = [45, 41, 48, 43];
        for (int bar = 0; bar < 4; bar++)
        {
            double t0 = bar * 4 * beat;
            s.Pad(t0, 4 * beat, chords[bar].Select(n => n + 12).ToArray(), 0.06f);
            for (int e = 0; e < 8; e++)
            {
                double t = t0 + e * beat / 2;
                // Eighth-note bass an octave below the root, jumping up an octave on the fourth
                // and eighth notes: the first bar plays 33 three times, then 45, and repeats.
                int root = roots[bar] - 12 + (e % 4 == 3 ? 12 : 0);
                s.Tone(t, beat / 2, NoteHz(root), NoteHz(root), Wave.Saw, 0.16f, 0.004, 0.12);
                s.Tone(t, beat / 2, NoteHz(root), NoteHz(root), Wave.Sine, 0.2f, 0.004, 0.15);
            }
            for (int q = 0; q < 16; q++)
            {
                // Sixteenths cycle through the three chord notes, and the last two of every eight
                // go up another octave. In the first bar q = 0 gives 57 + 24 = 81 and q = 6 gives
                // 57 + 24 + 12 = 93.
                int n = chords[bar][q % 3] + 24 + (q % 8 >= 6 ? 12 : 0);
                s.Tone(t0 + q * beat / 4, beat / 4, NoteHz(n), NoteHz(n), Wave.Square, 0.045f, 0.002, 0.05);
            }
            for (int b = 0; b < 4; b++)
            {
                double t = t0 + b * beat;
                s.Kick(t, 0.55f);
                // Counting from 0, the odd beats are the second and fourth of the bar, so the
                // snare falls on the backbeat while the kick plays on all four.
                if (b % 2 == 1)
                {
                    s.Snare(t, 0.28f);
                }
                s.Hat(t + beat / 2, 0.12f);
                s.Hat(t, 0.06f);
            }
        }
        return s.ToClip(0.3f);
    }

    /// <summary>The menu loop: 84 bpm, warm seventh chords with a slow arpeggio.</summary>
    private static PcmClip MenuMusic()
    {
        const double beat = 60.0 / 84;
        var s = new Synth(beat * 16, seed: 13);
        int[][] chords = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 65]];
        for (int bar = 0; bar < 4; bar++)
        {
            double t0 = bar * 4 * beat;
            s.Pad(t0, 4 * beat, chords[bar], 0.08f);
            // One long bass note a bar, two octaves under the chord's first note: 60 - 24 = 36 in
            // the first bar.
            s.Tone(t0, 4 * beat, NoteHz(chords[bar][0] - 24), NoteHz(chords[bar][0] - 24), Wave.Sine, 0.22f, 0.05, 1.6);
            for (int e = 0; e < 8; e++)
            {
                // Stepping by 3 modulo 4 visits the chord notes in the order 0, 3, 2, 1, twice a
                // bar: the first bar gives 72, 83, 79, 76. Each note lasts a full beat but the
                // next starts after half a beat, so neighbours overlap.
                int n = chords[bar][(e * 3) % 4] + 12;
                s.Tone(t0 + e * beat / 2, beat, NoteHz(n), NoteHz(n), Wave.Triangle, 0.07f, 0.004, 0.35);
            }
            for (int b = 0; b < 4; b++)
            {
                // The hat plays only between the beats, and there is no kick or snare.
                s.Hat(t0 + b * beat + beat / 2, 0.035f);
            }
        }
        return s.ToClip(0.25f);
    }
}
