namespace ArtGen.Audio;

/// <summary>Every music track and sound effect, with the function that synthesises it.</summary>
public static class AudioCatalog
{
    /// <summary>Bump when any synthesis code changes so cached output is rebuilt.</summary>
    public const string Version = "audio-3";

    public static Category Build()
    {
        var jobs = new List<Job>();
        // Music first: the tracks are the slowest jobs.
        for (int i = 0; i < Music.Tracks.Length; i++)
        {
            var def = Music.Tracks[i];
            jobs.Add(new($"music/track{i + 1:00}.ogg", p =>
            {
                var (l, r) = Music.Render(def);
                OggEncoder.WriteOgg(p, Dsp.SampleRate, l, r);
            }));
        }
        jobs.Add(new("sounds/applause.ogg", p =>
        {
            var (l, r) = Sfx.Applause();
            OggEncoder.WriteOgg(p, Dsp.SampleRate, l, r);
        }));
        jobs.Add(new("sounds/end.ogg", p => OggEncoder.WriteOgg(p, Dsp.SampleRate, Sfx.End())));
        jobs.Add(new("sounds/start.ogg", p => OggEncoder.WriteOgg(p, Dsp.SampleRate, Sfx.Start())));
        jobs.Add(new("sounds/stars.ogg", p => OggEncoder.WriteOgg(p, Dsp.SampleRate, Sfx.Stars())));
        jobs.Add(new("sounds/button.ogg", p => OggEncoder.WriteOgg(p, Dsp.SampleRate, Sfx.Button())));
        return new Category("audio", Version, jobs);
    }
}
