namespace Engine.Logging;

/// <summary>How much a log line matters; written into the file beside the time.</summary>
public enum LogLevel { Info, Warning, Error }
