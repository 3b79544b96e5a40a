namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>Light of the scene: sky colours, sun or moon height, lit windows at night.</summary>
internal enum TimeOfDay { Dawn, Noon, Sunset, Night }
