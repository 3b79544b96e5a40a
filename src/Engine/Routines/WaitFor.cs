using System.Collections;

namespace Engine.Routines;

/// <summary>Yield this from a routine to resume, on the main thread, once the operation is done.</summary>
public sealed class WaitFor
{
    public readonly IAsyncOp op;
    public WaitFor(IAsyncOp op) { this.op = op; }
}
