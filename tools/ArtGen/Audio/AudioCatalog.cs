/*
 * Builds the list of audio jobs, each pairing an output path with a function that synthesises,
 * levels and encodes one Ogg file when it is run. Build itself renders no sound. Tracks come out
 * of Music.Render already levelled, while effects are scaled here with gains from MixLevels.
 */
namespace ArtGen.Audio;

/// <summary>Every music track and sound effect, with the function that synthesises it.</summary>
public static class AudioCatalog
{
    /// <summary>Bump when any synthesis code changes so cached output is rebuilt.</summary>
    public const string Version = "audio-4";

    public static Category Build()
    {
        var jobs = new List<Job>();
        // Music first: the tracks are the slowest jobs.
        for (int i = 0; i < Music.Tracks.Length; i++)
        {
            // Copied inside the loop so that each closure keeps its own track; capturing i would
            // leave them all reading its final value, past the end of Tracks.
            var def = Music.Tracks[i];
            jobs.Add(new($"music/track{i + 1:00}.ogg", p =>
            {
                var (l, r) = Music.Render(def);
                OggEncoder.WriteOgg(p, Dsp.SampleRate, l, r);
            }));
        }
        // Effects, levelled against the music (MixLevels).
        jobs.Add(new("sounds/applause.ogg", p =>
        {
            var (l, r) = Sfx.Applause();
            // Applause and fanfare share this one gain, worked out from their sum on first use, so
            // the balance between them survives; levelling each alone would miss the loudness set
            // for the pair.
            Loudness.Scale(MixLevels.CompletionGain, l, r);
            OggEncoder.WriteOgg(p, Dsp.SampleRate, l, r);
        }));
        jobs.Add(new("sounds/end.ogg", p =>
        {
            var end = Sfx.End();
            Loudness.Scale(MixLevels.CompletionGain, end);
            OggEncoder.WriteOgg(p, Dsp.SampleRate, end);
        }));
        jobs.Add(new("sounds/start.ogg", p => OggEncoder.WriteOgg(p, Dsp.SampleRate, MixLevels.Level(Sfx.Start(), MixLevels.Start))));
        jobs.Add(new("sounds/stars.ogg", p => OggEncoder.WriteOgg(p, Dsp.SampleRate, MixLevels.Level(Sfx.Stars(), MixLevels.Stars))));
        jobs.Add(new("sounds/button.ogg", p => OggEncoder.WriteOgg(p, Dsp.SampleRate, MixLevels.LevelClick(Sfx.Button(), MixLevels.Button))));
        jobs.Add(new("sounds/pick.ogg", p => OggEncoder.WriteOgg(p, Dsp.SampleRate, MixLevels.LevelClick(Sfx.Pick(), MixLevels.Pick))));
        jobs.Add(new("sounds/drop.ogg", p => OggEncoder.WriteOgg(p, Dsp.SampleRate, MixLevels.LevelClick(Sfx.Drop(), MixLevels.Drop))));
        jobs.Add(new("sounds/join.ogg", p => OggEncoder.WriteOgg(p, Dsp.SampleRate, MixLevels.LevelClick(Sfx.Join(), MixLevels.Join))));
        return new Category("audio", Version, jobs);
    }
}
