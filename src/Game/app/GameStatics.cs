namespace VideoJigsaw;

/// <summary>
/// The game's class-wide state lives in static fields (the hub, the board's shared
/// references, the menu, audio…). <see cref="ResetAll"/> puts every one of them back to its
/// value at first use, so a new game (every test, too) starts from a fresh state. Each class
/// owns its own ResetStatics; add new classes here.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        CorruptFile.ClearRecord();
        E.ResetStatics();
        A.ResetStatics();
        Transition.ResetStatics();
        BtnHome.ResetStatics();
        GameLogo.ResetStatics();
        Puzzle.ResetStatics();
        Menu.ResetStatics();
        LoadScreen.ResetStatics();
        Audio.ResetStatics();
        Fireworks.ResetStatics();
        Ad.ResetStatics();
        ContRateApp.ResetStatics();
        Notif.ResetStatics();
        LoadTiming.ResetStatics();
        PlayerSettings.ResetStatics();
        SavedBoards.ResetStatics();
        LevelStats.ResetStatics();
        BoardProgress.ResetStatics();
        SidePanelFeed.ResetStatics();
        SidePanelWiring.ResetStatics();
        BoardPanel.ResetStatics();
        SettingsStore.ResetStatics();
        WideScreen.ResetStatics();
        SettingsPanel.ResetStatics();
        Texts.ResetStatics(); // after the settings: it listens to them
    }
}
