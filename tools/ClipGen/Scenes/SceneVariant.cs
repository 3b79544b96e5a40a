namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>
/// Everything that makes one level's clip differ from another of the same family. Chosen by the
/// pack's level table from the level id; a family reads what suits it and places its objects
/// from <see cref="Seed"/>, so the same variant always draws the same frames.
/// </summary>
/// <param name="LevelId">Level id 0–279 (for placement seeds and docs only).</param>
/// <param name="Seed">Seed for object placement (use <see cref="Rng"/>).</param>
/// <param name="Time">Time of day.</param>
/// <param name="Season">Season.</param>
/// <param name="Weather">Weather.</param>
/// <param name="Palette">Palette index 0–3: the family's own alternative colour sets.</param>
/// <param name="Camera">Horizontal camera position −1…1 (shift the composition, parallax layers move by depth).</param>
/// <param name="Zoom">Camera zoom 0.85…1.25 (near or far view of the subject).</param>
/// <param name="Mirror">Seen from the other side: the finished frame is flipped left to right
/// (by the renderer, so a family draws the same way either side).</param>
internal sealed record SceneVariant(
    int LevelId, ulong Seed, TimeOfDay Time, Season Season, Weather Weather,
    int Palette, double Camera, double Zoom, bool Mirror = false);
