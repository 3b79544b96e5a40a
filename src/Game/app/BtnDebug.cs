using System.Globalization;
using Engine;

namespace VideoJigsaw;

/// <summary>
/// A developer's test button: each click writes one random number between 0 and 1 (both
/// included) to the debug log and changes nothing else. The number is written in the runtime's
/// default (shortest round-trip) form of a float, with the invariant culture so that the
/// decimal separator is always a point.
/// </summary>
public sealed class BtnDebug : Behaviour
{
    protected override void Start() => gameObject.GetComponent<Button>()!.AddListener(LogRandom);

    static void LogRandom() => Log.Info(App.Random.Value.ToString(CultureInfo.InvariantCulture));
}
