using System.Globalization;
using System.Text;
using Engine;

namespace VideoJigsaw;

/// <summary>
/// The boards in progress: one file per level in the data folder, "board-L&lt;level id&gt;.txt"
/// (<see cref="SavedBoard"/> gives the format). Several levels can be in progress at once.
///
/// Writes go to <see cref="OrderedFileWriter.Shared"/>: off the main thread, in the order they
/// were asked for, each durable (temporary file, fsync, rename) before the next; once a board
/// is on the disk the log says "board saved: level L, GxG, order …". The newest state of each
/// level is also kept in memory, so a level opened again in the same run never waits for its
/// own write and never reads an older file.
///
/// The player's own videos are kept in memory only, by the file's full path, while the game
/// runs (they are no level and get no file).
/// </summary>
public static class SavedBoards
{
    const string PREFIX = "board-L";
    const string SUFFIX = ".txt";

    /// <summary>Newest state per level id known in this run; null: none (solved, new board, or set aside).</summary>
    static readonly Dictionary<int, SavedBoard?> latest = new();
    /// <summary>Levels with a board in progress (files found at start, plus boards saved since).</summary>
    static readonly HashSet<int> inProgress = new();
    static readonly Dictionary<string, SavedBoard> ownVideos = new(StringComparer.Ordinal);
    static string? scannedDir;

    internal static void ResetStatics()
    {
        OrderedFileWriter.Shared.Flush();
        latest.Clear(); inProgress.Clear(); ownVideos.Clear(); scannedDir = null;
    }

    /// <summary>The file of level <paramref name="levelId"/> in <paramref name="dataDir"/>.</summary>
    public static string FilePath(string dataDir, int levelId) =>
        Path.Combine(dataDir, PREFIX + levelId.ToString(CultureInfo.InvariantCulture) + SUFFIX);

    static string Dir => App.DataPath;

    /// <summary>
    /// Looks once per data folder for the boards in progress (file names only, no reading) and
    /// removes temporary files a killed game left.
    /// </summary>
    public static void Scan()
    {
        string dir = Dir;
        if (scannedDir == dir) return;
        scannedDir = dir;
        latest.Clear(); inProgress.Clear();
        OrderedFileWriter.RemoveStaleTemporaries(dir, PREFIX);
        if (!Directory.Exists(dir)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, PREFIX + "*" + SUFFIX))
            {
                var name = Path.GetFileName(f);
                var mid = name[PREFIX.Length..^SUFFIX.Length];
                if (int.TryParse(mid, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && id >= 0 && id < Puzzle.levels.Length)
                    inProgress.Add(id);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"cannot look for saved boards in {dir}: {e.Message}"); }
    }

    /// <summary>Whether level <paramref name="levelId"/> has a board in progress.</summary>
    public static bool InProgress(int levelId) { Scan(); return inProgress.Contains(levelId); }

    /// <summary>The levels with a board in progress.</summary>
    public static IReadOnlyCollection<int> Levels { get { Scan(); return inProgress; } }

    /// <summary>Why a stored board could not be used (the player reads it as <see cref="ProgressTexts.SetAside"/>).</summary>
    public enum Unusable { Unreadable, Corrupt, CutShort, OtherVersion, OtherLevel, OtherGrid }

    /// <summary>Result of <see cref="Load"/>.</summary>
    public readonly record struct LoadResult(SavedBoard? Board, Unusable? Problem);

    /// <summary>
    /// The board in progress of a level with a grid of <paramref name="columns"/> ×
    /// <paramref name="rows"/>, or none. A stored board that is corrupt, cut short, from
    /// another version, or whose grid is not the level's grid now is moved aside with
    /// <see cref="CorruptFile"/>; the result then carries the problem and no board.
    /// </summary>
    public static LoadResult Load(int levelId, int columns, int rows)
    {
        Scan();
        if (latest.TryGetValue(levelId, out var known))
        {
            if (known == null) return new(null, null);
            if (known.Columns == columns && known.Rows == rows) return new(known.Copy(), null);
            // Played at another grid earlier in this run: its file (if written) is set aside below.
        }
        else if (!inProgress.Contains(levelId)) return new(null, null);

        OrderedFileWriter.Shared.Flush();
        string path = FilePath(Dir, levelId);
        string text;
        try
        {
            if (!File.Exists(path)) { Forget(levelId); return new(null, null); }
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SetAside(levelId, path, $"cannot read the saved board {path}: {e.Message}", Unusable.Unreadable);
        }
        var b = SavedBoard.Parse(text, out var problem);
        if (b == null)
        {
            var (why, words) = problem switch
            {
                SavedBoard.Problem.Truncated => (Unusable.CutShort, "cut short"),
                SavedBoard.Problem.ForeignVersion => (Unusable.OtherVersion, "from another version of the game"),
                _ => (Unusable.Corrupt, "corrupt"),
            };
            return SetAside(levelId, path, $"saved board {path} is {words}", why);
        }
        if (b.LevelId != levelId) return SetAside(levelId, path, $"saved board {path} belongs to level {b.LevelId + 1}", Unusable.OtherLevel);
        if (b.Columns != columns || b.Rows != rows)
            return SetAside(levelId, path, $"saved board {path} has a {b.Grid} grid, the level is {columns}x{rows} now", Unusable.OtherGrid);
        latest[levelId] = b.Copy();
        return new(b, null);
    }

    static LoadResult SetAside(int levelId, string path, string problem, Unusable why)
    {
        CorruptFile.MoveAside(path, problem, "starting a new board", tellPlayer: false); // the board says so in its own line
        Forget(levelId);
        return new(null, why);
    }

    /// <summary>The level has no board in progress any more (its file, if any, stays until <see cref="DeleteFile"/>).</summary>
    public static void Forget(int levelId)
    {
        latest[levelId] = null;
        inProgress.Remove(levelId);
    }

    /// <summary>Queues a durable write of a level's board; the log line follows once it is on the disk.</summary>
    public static void Save(SavedBoard b)
    {
        Scan();
        latest[b.LevelId] = b.Copy();
        inProgress.Add(b.LevelId);
        OrderedFileWriter.Shared.Write(FilePath(Dir, b.LevelId), b.ToBytes(), LogLine("board saved", b));
    }

    /// <summary>Queues the removal of a level's board (solved, or a new board asked for).</summary>
    public static void Remove(int levelId)
    {
        Scan();
        bool had = inProgress.Contains(levelId) || (latest.TryGetValue(levelId, out var k) && k != null);
        Forget(levelId);
        if (had) OrderedFileWriter.Shared.Delete(FilePath(Dir, levelId));
    }

    /// <summary>Queues the deletion of a level's file (after <see cref="Forget"/>), in order with the writes before it.</summary>
    public static void DeleteFile(int levelId) => OrderedFileWriter.Shared.Delete(FilePath(Dir, levelId));

    /// <summary>The board of the player's own video file, kept while the game runs (null: none).</summary>
    public static SavedBoard? OwnVideo(string path, int columns, int rows) =>
        ownVideos.TryGetValue(path, out var b) && b.Columns == columns && b.Rows == rows ? b.Copy() : null;

    public static void SaveOwnVideo(string path, SavedBoard b) => ownVideos[path] = b.Copy();
    public static void RemoveOwnVideo(string path) => ownVideos.Remove(path);

    /// <summary>"board saved: level 13, 3x4, order 4 0 8 …" and the like.</summary>
    public static string LogLine(string what, SavedBoard b) =>
        $"{what}: level {(b.LevelId + 1).ToString(CultureInfo.InvariantCulture)}, {b.Grid}, order {b.OrderText}";
}
