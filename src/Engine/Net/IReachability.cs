namespace Engine.Net;

/// <summary>Decides whether the network the game needs can be reached.</summary>
public interface IReachability
{
    NetworkReachability Current { get; }
}
