using Engine;

namespace VideoJigsaw;

/// <summary>
/// Held pieces are drawn lifted off the board: a piece or group that a finger, the mouse or the
/// keys hold grows to <see cref="LIFT_SCALE"/> of its size over a soft shadow, eased in over
/// <see cref="EASE_FRAMES"/> frames (0.1 s), and is set down the same way once it is dropped
/// (while it slides to its cell). Picking up plays a quiet pick-up sound, dropping a quiet drop
/// sound (once a frame, however many pieces move). With reduced motion the lift is not eased: a
/// held piece is lifted at once and set down at once.
///
/// Only the drawing changes: the piece's scale and its <see cref="SoftShadow"/>. The board's own
/// positions, depths and frames are left as they are, so the rules of the board do not see it.
/// </summary>
public sealed class Lift : Behaviour
{
    /// <summary>Scale of a lifted piece.</summary>
    public const float LIFT_SCALE = 1.04f;
    /// <summary>Frames the lift (and the setting down) takes: 0.1 s at 60 frames a second.</summary>
    public const int EASE_FRAMES = 6;

    Puzzle board = null!;
    Texture2D picture = null!;
    Segment?[]? seen;
    float[] amount = Array.Empty<float>();
    int[] lastPhase = Array.Empty<int>();

    /// <summary>How far piece <paramref name="trueId"/> is lifted now, 0 (resting) to 1 (held).</summary>
    public float Amount(int trueId) => (uint)trueId < (uint)amount.Length ? amount[trueId] : 0f;

    protected override void Awake()
    {
        var host = GameHost.Current!;
        board = host.Scene.Find("board")!.GetRequired<Puzzle>();
        picture = SoftShadow.MakePicture();
        host.Resources.Register("textures/liftShadow", picture); // the host disposes it
    }

    protected override void Update()
    {
        var all = board.segmentsTruePosIds;
        if (all != seen) NewBoard(all);
        bool picked = false, dropped = false;
        float step = PlayerSettings.reducedMotion ? 1f : 1f / EASE_FRAMES;
        for (int i = 0; i < all.Length; i++)
        {
            var seg = all[i];
            if (seg == null || seg.gameObject == null || seg.gameObject.IsDestroyed) continue;
            int ph = seg.phase;
            bool held = ph == board.PHASE_TOUCHMOVE;
            if (ph != lastPhase[i])
            {
                bool wasHeld = lastPhase[i] == board.PHASE_TOUCHMOVE;
                if (held && !wasHeld) picked = true;
                else if (wasHeld && !held) dropped = true;
                lastPhase[i] = ph;
            }
            float target = held ? 1f : 0f;
            float a = amount[i];
            a = a < target ? MathF.Min(target, a + step) : MathF.Max(target, a - step);
            amount[i] = a;
            Apply(seg, a * a * (3 - 2 * a));
        }
        if (picked) Audio.PlaySound(Audio.SOUND_PICK);
        if (dropped) Audio.PlaySound(Audio.SOUND_DROP);
    }

    void NewBoard(Segment?[] all)
    {
        seen = all;
        amount = new float[all.Length];
        lastPhase = new int[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            var seg = all[i];
            if (seg == null || seg.gameObject == null) continue;
            lastPhase[i] = seg.phase;
            var sh = seg.gameObject.GetComponent<SoftShadow>() ?? seg.gameObject.AddComponent<SoftShadow>();
            sh.Picture = picture;
            sh.opacity = 0;
        }
    }

    /// <summary>Draws a piece lifted by <paramref name="e"/> (eased, 0..1): scale and shadow.</summary>
    static void Apply(Segment seg, float e)
    {
        var go = seg.gameObject;
        float s = 1f + (LIFT_SCALE - 1f) * e;
        var want = new Vec3(s, s, 1);
        if (go.LocalScale != want) go.LocalScale = want;
        var sh = go.GetComponent<SoftShadow>();
        if (sh == null) return;
        sh.opacity = 0.6f * e;
        sh.offset = new Vec2(10f * e, -16f * e);
        sh.spread = 8f + 18f * e;
    }
}
