using System.Runtime.CompilerServices;

// The video tests and the benchmark read the player's decoder-side counters directly.
[assembly: InternalsVisibleTo("Video.Tests")]
[assembly: InternalsVisibleTo("VideoBench")]
// The floor program starts the decoder with exactly the game's command line.
[assembly: InternalsVisibleTo("Floor")]
