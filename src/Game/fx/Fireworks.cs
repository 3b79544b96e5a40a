using Engine;

namespace VideoJigsaw;

/// <summary>
/// The celebration of a solved board: every firework emitter of the display gets a random
/// colour and a random place, they go off one after another 0.3 s apart, and four seconds after
/// the launch the whole display ("contFirework") is hidden again. The launch also plays the
/// closing sound. With the player's reduced motion each burst has a fifth of its particles
/// (<see cref="REDUCED_SHARE"/>), so the display stays a brief sparkle.
///
/// World space of the display: an orthographic view 19.2 world units tall centred on the
/// 1080 × 1920 canvas (one world unit is <see cref="Scene.CanvasUnitsPerWorldUnit"/> = 100
/// canvas units, origin at the canvas centre), so the places x in −3.5..3.5 and y in −8..8
/// spread the bursts over the whole screen.
/// </summary>
public sealed class Fireworks : Behaviour
{
    /// <summary>One firework of the display: its object and the emitter on it.</summary>
    public struct Firework
    {
        public SceneObject go;
        public ParticleSystem ps;
    }

    /// <summary>Launches the display; set in the start hook.</summary>
    public static Action SetFireworks = () => { };

    /// <summary>Share of each burst's particles kept with reduced motion.</summary>
    public const float REDUCED_SHARE = 0.2f;

    internal static void ResetStatics() { SetFireworks = () => { }; }

    protected override void Start()
    {
        var scene = GameHost.Current!.Scene;
        var contFirework = scene.Find("contFirework")!;
        // Collected while the container is still shown: a search by tag finds active objects only.
        var tagged = scene.FindAllWithTag("firework");
        var fireworks = new Firework[tagged.Count];
        for (int i = 0; i < tagged.Count; i++)
            fireworks[i] = new Firework { go = tagged[i], ps = tagged[i].GetComponent<ParticleSystem>()! };
        var bursts = new (int min, int max)[fireworks.Length];
        for (int i = 0; i < fireworks.Length; i++) bursts[i] = (fireworks[i].ps.burstMin, fireworks[i].ps.burstMax);
        var color = new float[3];
        Action? hide = null;

        SetFireworks = () =>
        {
            contFirework.SetActive(true);
            var rnd = App.Random;
            for (int j = 0; j < fireworks.Length; j++)
            {
                color[0] = 1; color[1] = 1; color[2] = 1;
                int a = rnd.Range(0, 3);
                color[a] = rnd.Value;
                int b = rnd.Range(0, 3);
                color[b] = 0;
                var c = new Rgba(color[0], color[1], color[2], 1);
                var fw = fireworks[j];
                float share = PlayerSettings.reducedMotion ? REDUCED_SHARE : 1f;
                fw.ps.burstMin = Math.Max(1, (int)(bursts[j].min * share));
                fw.ps.burstMax = Math.Max(fw.ps.burstMin, (int)(bursts[j].max * share));
                fw.ps.trailColor = c;
                fw.ps.startColor = c;
                float x = rnd.Range(-3.5f, 3.5f);
                float y = rnd.Range(-8f, 8f);
                fw.go.WorldPosition = new Vec3(x, y, 0);
                E.SetTimeout!(fw.ps.Play, j * 0.3f);
            }
            hide ??= () => contFirework.SetActive(false);
            E.SetTimeout!(hide, 4f);
            Audio.PlaySound(Audio.SOUND_END);
        };

        contFirework.SetActive(false);
    }
}
