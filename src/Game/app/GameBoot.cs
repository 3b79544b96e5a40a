using Engine;

namespace VideoJigsaw;

/// <summary>Creates a fresh game: every static reset, a host on the given backend, the scene built.</summary>
public static class GameBoot
{
    public static GameHost Create(HostConfig config, GameOptions? options = null)
    {
        GameStatics.ResetAll();
        config.IsOwnPrefsKey ??= State.IsOwnKey;
        var host = new GameHost(config);
        SceneBuilder.Build(host, options);
        return host;
    }
}
