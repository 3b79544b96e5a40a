/*
 * Lets code load resources without holding a loader, by forwarding to the current host's.
 */
namespace Engine.Content;

/// <summary>The running host's resource loader.</summary>
public static class Resources
{
    /// <summary>
    /// Throws when no host runs, whereas a missing resource gives null.
    /// </summary>
    public static T? Load<T>(string name) where T : class =>
        (GameHost.Current ?? throw new InvalidOperationException("no game host is running")).Resources.Load<T>(name);
}
