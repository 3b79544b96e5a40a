using Engine;

namespace VideoJigsaw;

/// <summary>
/// The background music and the sound effects, and the sound button that mutes and unmutes
/// both. The music is a playlist of 14 packaged tracks ("music/track01" … "music/track14",
/// made by our generator) played one after another on the audio source of this behaviour's
/// object; a check every 3 s notices when a track has ended and starts the next. Each effect
/// plays on its own short-lived clone of "prefabs/sound" under this object, so effects overlap
/// each other and the music.
///
/// The player's choice is the stored "musicStatus": 1 music and effects on, 0 muted (no music,
/// no effects), 2 music paused while an advert covers the screen (effects still play).
///
/// The player's music and effects levels (<see cref="PlayerSettings.musicVolume"/>,
/// <see cref="PlayerSettings.effectsVolume"/>) are gains on top: the music source plays at
/// 0.6 × the music level, every effect at the effects level, and a change applies at once to
/// what is playing. The sound button still mutes both. The effects are mixed by the generator
/// against the music (see tools/ArtGen), so the levels only scale them.
///
/// Besides the five effects every screen uses, the board has three quiet ones of its own: a
/// pick-up (<see cref="SOUND_PICK"/>), a drop (<see cref="SOUND_DROP"/>) and the click of pieces
/// that join (<see cref="SOUND_JOIN"/>); content without them plays nothing there.
///
/// The music source keeps the scene's settings apart from its volume (0.6): it never loops,
/// because the check only moves on once playback has stopped. Only one music clip's samples
/// are held at a time: the previous clip's data is released before the next one is loaded.
/// </summary>
public sealed class Audio : Behaviour
{
    public static string[] musics = MusicNames();
    public static AudioSource audioSource = null!;
    public static SceneObject tf = null!;
    public static SceneObject disableImg = null!;
    public static Text debugText = null!;
    public static Action CheckMusicPlaying = null!;
    public const int SOUND_START = 0, SOUND_BUTTON = 1, SOUND_STARS = 2, SOUND_APPLAUSE = 3, SOUND_END = 4;
    /// <summary>The board's own effects: a piece or group picked up, set down, pieces joining.</summary>
    public const int SOUND_PICK = 5, SOUND_DROP = 6, SOUND_JOIN = 7;
    /// <summary>The music source's volume before the player's music level.</summary>
    public const float MUSIC_VOLUME = 0.6f;
    public static int id;
    public static AudioClip[] soundsClips = new AudioClip[5];
    /// <summary>The board's effects, indexed by sound id − <see cref="SOUND_PICK"/> (null where the content has none).</summary>
    public static AudioClip?[] boardClips = new AudioClip?[3];
    public static ObjectTemplate soundPrefab = null!;

    static readonly string[] soundNames = { "start", "button", "stars", "applause", "end" };
    static readonly string[] boardNames = { "pick", "drop", "join" };

    static string[] MusicNames()
    {
        var m = new string[14];
        for (int k = 0; k < m.Length; k++) m[k] = "track" + (k + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        return m;
    }

    internal static void ResetStatics()
    {
        musics = MusicNames();
        audioSource = null!;
        tf = null!;
        disableImg = null!;
        debugText = null!;
        CheckMusicPlaying = null!;
        id = 0;
        soundsClips = new AudioClip[5];
        boardClips = new AudioClip?[3];
        soundPrefab = null!;
    }

    static Scene CurScene => GameHost.Current!.Scene;

    protected override void Start()
    {
        tf = gameObject;
        audioSource = gameObject.GetComponent<AudioSource>()!;
        disableImg = CurScene.Find("btnSoundDisable")!;
        debugText = CurScene.Find("debugText")!.GetComponent<Text>()!;
        CurScene.Find("btnSound")!.GetComponent<Button>()!.AddListener(OnSoundButton);
        CheckMusicPlaying = _CheckMusicPlaying;
        PlayerSettings.Changed += ApplyVolumes;
    }

    /// <summary>The music source's volume for the player's music level.</summary>
    static float MusicVolume => MUSIC_VOLUME * Math.Clamp(PlayerSettings.musicVolume, 0f, 1f);
    /// <summary>An effect's volume for the player's effects level.</summary>
    static float EffectsVolume => Math.Clamp(PlayerSettings.effectsVolume, 0f, 1f);

    /// <summary>The player changed a level: the music and every effect still sounding follow at once.</summary>
    static void ApplyVolumes()
    {
        if (audioSource != null) audioSource.volume = MusicVolume;
        if (tf == null) return;
        var clones = tf.Children;
        for (int i = 0; i < clones.Count; i++)
        {
            var src = clones[i].GetComponent<AudioSource>();
            if (src != null) src.volume = EffectsVolume;
        }
    }

    /// <summary>Loads the effect template and clips, sets the music volume, picks the first track and applies "musicStatus".</summary>
    public static void Init()
    {
        soundPrefab = Resources.Load<ObjectTemplate>("prefabs/sound")!;
        id = App.Random.Range(0, musics.Length);
        audioSource.volume = MusicVolume;
        for (int k = 0; k < soundNames.Length; k++)
            soundsClips[k] = Resources.Load<AudioClip>("sounds/" + soundNames[k])!;
        for (int k = 0; k < boardNames.Length; k++)
            boardClips[k] = Resources.Load<AudioClip>("sounds/" + boardNames[k]);
        SetMusicPlaying();
    }

    /// <summary>Starts a new track when the music is on (a coin toss picks the next one in list order or any one), otherwise stops the music.</summary>
    public static void SetMusicPlaying()
    {
        if (State.musicStatus == 1)
        {
            if (audioSource.clip != null) audioSource.clip.UnloadAudioData();
            int r = App.Random.Range(0, 2);
            AudioClip? clip;
            if (r == 1)
            {
                clip = Resources.Load<AudioClip>("music/" + musics[id]);
                id++;
                if (id == musics.Length) id = 0;
            }
            else clip = Resources.Load<AudioClip>("music/" + musics[App.Random.Range(0, musics.Length)]);
            audioSource.clip = clip;
            disableImg.SetActive(false);
            audioSource.Play();
            E.SetTimeout!(CheckMusicPlaying, 3);
        }
        else
        {
            disableImg.SetActive(true);
            audioSource.Stop();
        }
    }

    static void _CheckMusicPlaying()
    {
        if (State.musicStatus != 1) return;
        if (audioSource.isPlaying) E.SetTimeout!(CheckMusicPlaying, 3);
        else SetMusicPlaying();
    }

    /// <summary>The sound button: switches sound off from 1, on from 0 or 2; the click is heard only when switching on.</summary>
    static void OnSoundButton()
    {
        State.musicStatus = State.musicStatus == 1 ? 0 : 1;
        PlaySound(SOUND_BUTTON);
        SetMusicPlaying();
    }

    /// <summary>Plays the current music clip when the music is on.</summary>
    public static void PlayMusic()
    {
        if (State.musicStatus == 1) audioSource.Play();
    }

    /// <summary>Before an advert: pauses the music that is on (state 2 is stored).</summary>
    public static void PauseMusic()
    {
        if (State.musicStatus == 1)
        {
            State.musicStatus = 2;
            audioSource.Pause();
        }
    }

    /// <summary>After an advert: resumes the music paused for it and starts a new music check.</summary>
    public static void UnPauseMusic()
    {
        if (State.musicStatus == 2)
        {
            State.musicStatus = 1;
            audioSource.UnPause();
            E.SetTimeout!(CheckMusicPlaying, 3);
        }
    }

    /// <summary>Plays one effect on a fresh clone of the sound template, unless sound is muted.</summary>
    public static void PlaySound(int _soundId)
    {
        if (State.musicStatus == 0) return;
        // Effects asked for in the first 0.1 s, before the clips are loaded, are skipped
        // rather than failing the caller.
        if (soundPrefab == null) return;
        var clone = CurScene.Instantiate(soundPrefab);
        clone.SetParent(tf);
        var source = clone.GetComponent<AudioSource>()!;
        source.clip = (uint)_soundId < (uint)soundsClips.Length ? soundsClips[_soundId]
            : (uint)(_soundId - SOUND_PICK) < (uint)boardClips.Length ? boardClips[_soundId - SOUND_PICK] : null;
        source.volume = EffectsVolume;
        source.Play();
        E.SetTimeout!(() => CleanSound(source), 5);
    }

    /// <summary>Destroys an effect clone once its source is silent; otherwise looks again in 5 s.</summary>
    static void CleanSound(AudioSource _source)
    {
        if (_source.isPlaying) E.SetTimeout!(() => CleanSound(_source), 5);
        else CurScene.Destroy(_source.gameObject);
    }
}
