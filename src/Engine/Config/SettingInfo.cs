namespace Engine.Config;

/// <summary>One setting the program reads from the environment: its name, its default and what it does.</summary>
/// <param name="Name">The variable's name (always with the <c>VJ_</c> prefix).</param>
/// <param name="Default">The default as a player reads it in the README.</param>
/// <param name="Meaning">What the setting changes.</param>
/// <param name="OldNames">Earlier names still honoured when the new one is not set.</param>
public sealed record SettingInfo(string Name, string Default, string Meaning, params string[] OldNames);
