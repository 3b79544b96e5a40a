using Engine;

namespace VideoJigsaw;

/// <summary>
/// The event hub: touch dispatch (polled in the GUI hook, from the touches or, when there are
/// none, the mouse), per-frame callbacks (in the frame hook) and delayed calls
/// (<see cref="SetTimeout"/>). All state is static so every part reaches it without a
/// reference. One dispatch index, <see cref="actId"/>, serves all four lists: dispatches never
/// nest, and a callback that removes itself makes the next one wait a frame.
///
/// The engine runs one GUI pass per frame, so each frame polls input exactly once.
///
/// Finger ids outside the 10 slots: a touch whose finger id is 10 or more (or negative) is
/// skipped by the poll entirely: no dispatch, no slot written, and it does not raise
/// <see cref="maxFingerId"/>. <see cref="maxFingerId"/> is also capped at 10 (the number of
/// slots), so every loop bounded by it stays inside the per-finger tables.
/// </summary>
public sealed class E : Behaviour
{
    public delegate void DCallbacks(int _curTouchId);
    public delegate void Del_SetTimeout(Action _act, float _seconds);

    public const int FINGER_SLOTS = 10;

    public static Vec2 touch;
    public static TouchPhase curPhase;
    public static TouchPhase[] priorPhases = new TouchPhase[FINGER_SLOTS];
    public static bool[] isStartTouchs = new bool[FINGER_SLOTS];
    public static int touchCount;
    public static int touchId;
    public static int fingerId;
    public static int maxFingerId = 1;
    public static int actId;
    public static List<DCallbacks> touchStartActs = new();
    public static List<DCallbacks> touchMoveActs = new();
    public static List<DCallbacks> touchEndActs = new();
    public static List<Action> updateActs = new();
    public static Del_SetTimeout? SetTimeout;

    /// <summary>Puts every static field back to its value when the class is first used.</summary>
    internal static void ResetStatics()
    {
        touch = default; curPhase = default;
        priorPhases = new TouchPhase[FINGER_SLOTS]; isStartTouchs = new bool[FINGER_SLOTS];
        touchCount = 0; touchId = 0; fingerId = 0; maxFingerId = 1; actId = 0;
        touchStartActs = new(); touchMoveActs = new(); touchEndActs = new(); updateActs = new();
        SetTimeout = null;
    }

    static void AddUnique<T>(List<T> list, T act) where T : Delegate
    {
        foreach (var x in list) if (x.Equals(act)) return;
        list.Add(act);
    }

    static void RemoveFirst<T>(List<T> list, T act) where T : Delegate
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Equals(act)) { list.RemoveAt(i); return; }
    }

    public static void AddTouchStart(DCallbacks _act) => AddUnique(touchStartActs, _act);
    public static void RemoveTouchStart(DCallbacks _act) => RemoveFirst(touchStartActs, _act);
    public static void AddTouchMove(DCallbacks _act) => AddUnique(touchMoveActs, _act);
    public static void RemoveTouchMove(DCallbacks _act) => RemoveFirst(touchMoveActs, _act);
    public static void AddTouchEnd(DCallbacks _act) => AddUnique(touchEndActs, _act);
    public static void RemoveTouchEnd(DCallbacks _act) => RemoveFirst(touchEndActs, _act);
    public static void AddUpdate(Action _act) => AddUnique(updateActs, _act);
    public static void RemoveUpdate(Action _act) => RemoveFirst(updateActs, _act);

    public static void ClearLists()
    {
        updateActs.Clear();
        touchStartActs.Clear();
        touchMoveActs.Clear();
        touchEndActs.Clear();
    }

    protected override void Awake()
    {
        for (int i = 0; i < FINGER_SLOTS; i++)
        {
            isStartTouchs[i] = false;
            priorPhases[i] = TouchPhase.Stationary;
        }
        SetTimeout = _SetTimeout;
    }

    protected override void Update()
    {
        actId = 0;
        while (actId < updateActs.Count)
        {
            updateActs[actId]();
            actId++;
        }
    }

    protected override void OnGUI()
    {
        touchCount = Input.touchCount;
        if (touchCount >= 1)
        {
            touchId = 0;
            maxFingerId = Math.Min(touchCount, FINGER_SLOTS);
            while (touchId < touchCount)
            {
                var t = Input.GetTouch(touchId);
                curPhase = t.phase;
                fingerId = t.fingerId;
                if (fingerId < 0 || fingerId >= FINGER_SLOTS) { touchId++; continue; }
                if (curPhase != TouchPhase.Stationary)
                {
                    maxFingerId = Math.Max(maxFingerId, fingerId);
                    if (curPhase == TouchPhase.Moved) TouchMove();
                    else if (curPhase != priorPhases[fingerId])
                    {
                        if (curPhase == TouchPhase.Began) TouchStart();
                        else if (curPhase == TouchPhase.Ended) TouchEnd();
                    }
                }
                priorPhases[fingerId] = curPhase;
                touchId++;
            }
        }
        else
        {
            fingerId = 0;
            maxFingerId = 1;
            touchId = 0;
            if (Input.GetMouseButtonDown(0)) TouchStart();
            else if (Input.GetMouseButtonUp(0)) TouchEnd();
            else if (Input.GetAxis("Mouse X") != 0 || Input.GetAxis("Mouse Y") != 0) TouchMove();
        }
    }

    static Vec2 GetTouch()
    {
        if (touchCount < 1) return Input.mousePosition;
        return Input.GetTouch(touchId).position;
    }

    static void Dispatch(List<DCallbacks> list)
    {
        actId = 0;
        while (actId < list.Count)
        {
            list[actId](fingerId);
            actId++;
        }
    }

    static void TouchStart()
    {
        if (isStartTouchs[fingerId]) return;
        isStartTouchs[fingerId] = true;
        touch = GetTouch();
        Dispatch(touchStartActs);
    }

    static void TouchMove()
    {
        if (!isStartTouchs[fingerId]) return;
        touch = GetTouch();
        Dispatch(touchMoveActs);
    }

    static void TouchEnd()
    {
        if (!isStartTouchs[fingerId]) return;
        isStartTouchs[fingerId] = false;
        touch = GetTouch();
        Dispatch(touchEndActs);
    }

    void _SetTimeout(Action _act, float _seconds) => StartRoutine(Timeout(_act, _seconds));

    static System.Collections.IEnumerator Timeout(Action act, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        act();
    }
}
