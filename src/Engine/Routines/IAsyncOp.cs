using System.Collections;

namespace Engine.Routines;

/// <summary>Something that finishes later (a download, a decode) and can be waited for.</summary>
public interface IAsyncOp
{
    bool IsDone { get; }
}
