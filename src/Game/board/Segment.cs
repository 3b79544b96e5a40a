using Engine;

namespace VideoJigsaw;

/// <summary>
/// One piece of the board: a UI image whose material shows the piece's window of the clip's
/// render texture, with a frame overlay (child "fr"). It knows its true cell (where it belongs),
/// its current cell (where it is assigned now), its phase, the finger that holds it and its
/// depth. The board moves it only through <see cref="Pos"/> and <see cref="SetZpos"/>.
/// </summary>
public sealed class Segment : Behaviour
{
    public int phase = 0;
    /// <summary>Finger that holds the piece; −1 when none.</summary>
    public int fingerId = -1;
    /// <summary>Piece position minus the touch point, fixed when a finger takes the piece.</summary>
    public Vec2 correction = new(0, 0);
    public int trueId = 0;
    public Vec2i trueIdByXY = new(0, 0);
    /// <summary>Centre of the true cell.</summary>
    public Vec2 truePos = new(0, 0);
    public int curId = 0;
    public Vec2i curIdByXY = new(0, 0);
    /// <summary>Centre of the current cell.</summary>
    public Vec2 curPos = new(0, 0);
    /// <summary>Depth: a smaller z is drawn in front.</summary>
    public float z = 0;
    public Image frame_img = null!;
    public SceneObject tf = null!;
    /// <summary>Last local position written.</summary>
    public Vec3 _pos = new(0, 0, 0);

    /// <summary>The piece's centre in board coordinates; writing it keeps the depth.</summary>
    public Vec2 Pos
    {
        get
        {
            var p = tf.LocalPosition;
            return new Vec2(p.x, p.y);
        }
        set
        {
            _pos = new Vec3(value.x, value.y, z);
            tf.LocalPosition = _pos;
        }
    }

    public void SetZpos(float _z)
    {
        z = _z;
        _pos.z = _z;
        tf.LocalPosition = new Vec3(_pos.x, _pos.y, _z);
    }

    /// <summary>Initialises this new piece in the true cell given by the board's cutting cursor.</summary>
    public void Init(Puzzle puzzle)
    {
        var go = gameObject;
        go.SetParent(puzzle.contSegments);
        trueIdByXY = puzzle.trueIdByXY;
        trueId = puzzle.trueId;
        go.Name = "s" + trueId.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var mat = new Material(puzzle.segmentShader) { mainTexture = Puzzle.t_video };
        mat.SetTextureScale("_MainTex", puzzle.scale);
        mat.SetTextureOffset("_MainTex", Vec2.Scale(puzzle.scale, trueIdByXY));
        go.GetRequired<Image>().material = mat;

        go.Size = puzzle.segmentSize;
        go.LocalScale = Vec3.One;
        tf = go;
        truePos = new Vec2(puzzle.segmentSize.x * (trueIdByXY.x + 0.5f), puzzle.segmentSize.y * (trueIdByXY.y + 0.5f));

        var fr = go.FindChild("fr")!;
        frame_img = fr.GetRequired<Image>();
        var tex = puzzle.segmentTexture;
        frame_img.sprite = Sprite.Create(tex, new RectF(0, 0, tex.width, tex.height), new Vec2(0.5f, 0.5f), 100f);
        fr.Size = puzzle.segmentSize;
        fr.LocalScale = Vec3.One;

        curPos = truePos;
        Pos = truePos;

        z = 0;
        curId = trueId;
        curIdByXY = trueIdByXY;
        fingerId = -1;
        phase = puzzle.PHASE_REST;
    }
}
