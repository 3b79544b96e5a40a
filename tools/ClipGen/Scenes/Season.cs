namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>Season: foliage colours, snow cover, blossoms.</summary>
internal enum Season { Spring, Summer, Autumn, Winter }
