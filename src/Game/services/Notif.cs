using Engine;

namespace VideoJigsaw;

/// <summary>Reminder notifications. (Skeleton.)</summary>
public sealed class Notif : Behaviour
{
}
