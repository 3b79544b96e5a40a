namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>Weather over the scene; a family may ignore kinds that do not suit it (no rain under water).</summary>
internal enum Weather { Clear, Cloudy, Rain, Snow, Mist }
