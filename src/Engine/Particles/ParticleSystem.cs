namespace Engine;

/// <summary>A burst emitter with trails. (Skeleton; the particle layer fills it in.)</summary>
public sealed class ParticleSystem : Component, ITicking, ICustomDraw
{
    public Rgba startColor = Rgba.White;
    public Rgba trailColor = Rgba.White;
    public bool isPlaying { get; private set; }
    public int PlayCount { get; private set; }
    public void Play() { isPlaying = true; PlayCount++; }
    public void Stop() { isPlaying = false; }
    void ITicking.Tick(float dt) { }
    public void Draw(DrawList list, in Affine2 world, float alpha, bool clipped, RectF clip) { }
}
