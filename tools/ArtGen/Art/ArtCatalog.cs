/*
 * Builds the job list for the game's pictures, pairing each relative output path with a function
 * that takes the target path and draws the file. Build draws nothing itself: it only collects
 * delegates, which run when a job is carried out. The list goes out in a Category together with
 * the version string.
 */
namespace ArtGen.Art;

/// <summary>Every picture the game needs, with the function that draws it.</summary>
public static class ArtCatalog
{
    /// <summary>Bump when any drawing code changes so cached output is redrawn.</summary>
    public const string Version = "art-4";

    public static Category Build()
    {
        var jobs = new List<Job>();
        // Large pictures first: they take longest.
        for (int i = 1; i <= 8; i++)
        {
            // A for loop shares one variable between its iterations, and the lambda reads it only
            // when the job runs. Without this copy all eight jobs would see 9, the value that
            // ended the loop, and paint the same default background. The numbered loops below copy
            // for the same reason.
            int n = i;
            jobs.Add(new($"textures/b/b{n}.png", p => Backgrounds.Draw(p, n)));
        }
        for (int i = 1; i <= 3; i++)
        {
            int n = i;
            jobs.Add(new($"ads/ad{n}.png", p => Ads.Draw(p, n)));
        }
        jobs.Add(new("ui/rays.png", Logo.Rays));
        jobs.Add(new("ui/logo.png", Logo.Draw));
        for (int i = 0; i < 3; i++)
        {
            int n = i;
            jobs.Add(new($"textures/frame{n}.png", p => Ui.Frame(p, n)));
        }
        jobs.Add(new("textures/100.png", Ui.PieceFrame));
        jobs.Add(new("ui/white.png", Ui.White));
        jobs.Add(new("ui/particle.png", Ui.Particle));
        jobs.Add(new("ui/panel_exit.png", Ui.PanelExit));
        jobs.Add(new("ui/panel_rate.png", Ui.PanelRate));
        jobs.Add(new("ui/btn_yes.png", Ui.BtnYes));
        jobs.Add(new("ui/btn_no.png", Ui.BtnNo));
        jobs.Add(new("ui/btn_rate.png", Ui.BtnRate));
        jobs.Add(new("ui/btn_close.png", Ui.BtnClose));
        jobs.Add(new("ui/btn_home.png", Ui.BtnHome));
        jobs.Add(new("ui/btn_sound.png", Ui.BtnSound));
        jobs.Add(new("ui/btn_sound_off.png", Ui.BtnSoundOff));
        jobs.Add(new("ui/btn_rate_menu.png", Ui.BtnRateMenu));
        jobs.Add(new("ui/btn_next.png", Ui.BtnNext));
        jobs.Add(new("ui/tab.png", Ui.Tab));
        jobs.Add(new("ui/load.png", Ui.Loader));
        jobs.Add(new("ui/no_internet.png", Ui.NoInternet));
        // The bound is inclusive, so this adds thirteen icons, 0 to 12.
        for (int i = 0; i <= 12; i++)
        {
            int n = i;
            jobs.Add(new($"icons/icon_{n}.png", p => Icons.Draw(p, n)));
        }
        return new Category("art", Version, jobs);
    }
}
