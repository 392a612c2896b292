using Skidspot.Engine.Core;
using Skidspot.Game.Core;
using Skidspot.Game.Parking;
using Skidspot.Game.Play;

namespace Skidspot.Game.Objects;

/// <summary>
/// A row of bays whose live one changes: every <see cref="m_Interval"/> seconds the next slot's real bay is
/// shown and every other slot shows its decoy (a <see cref="DecoyBayScript"/> painted crossed out), so the
/// player times the release for the bay that will be live when the car gets there. Slot k is the pair
/// (<see cref="m_Bays"/>[k], <see cref="m_Decoys"/>[k]), two entities authored at the same place (their
/// meshes not static, since they move). The one not shown is lowered <see cref="HideDepth"/> under the road,
/// trigger and all, where no car reaches it: moving them costs nothing per change, where switching
/// entities off and on would rebuild their colliders. The change stops at the end of the attempt, so a
/// car braking in a bay is never swapped under; a continue starts again from <see cref="m_StartIndex"/>.
/// </summary>
public sealed class BaySwitcherScript : RestartListener, IRepeatingMotion
{
    public ParckingScript[] m_Bays = [];
    public DecoyBayScript[] m_Decoys = [];
    /// <summary>Seconds each slot stays live.</summary>
    public float m_Interval = 2.5f;
    public int m_StartIndex;

    /// <summary>How far under its place the slot's hidden half waits.</summary>
    public const float HideDepth = 3f;

    [NonSerialized] private System.Numerics.Vector3[] m_BayHomes = [];
    [NonSerialized] private System.Numerics.Vector3[] m_DecoyHomes = [];

    private int m_Live = -1;
    private float m_Timer;
    private bool m_Running = true;
    [NonSerialized] private Action? m_GameEndHandler;
    [NonSerialized] private GameController? m_GameController;

    /// <summary>Every slot live once in turn; 0 for a row that never changes.</summary>
    public float GetCycleSeconds
    {
        get
        {
            int count = Math.Min(m_Bays.Length, m_Decoys.Length);
            return count < 2 || m_Interval <= 0f ? 0f : m_Interval * count;
        }
    }

    /// <summary>The slot whose real bay is shown now.</summary>
    public int GetLiveIndex => m_Live;

    protected override void OnCreate()
    {
        m_GameEndHandler = GameEnd;
        m_BayHomes = new System.Numerics.Vector3[m_Bays.Length];
        for (int k = 0; k < m_Bays.Length; k++) m_BayHomes[k] = m_Bays[k]?.Transform.LocalPosition ?? default;
        m_DecoyHomes = new System.Numerics.Vector3[m_Decoys.Length];
        for (int k = 0; k < m_Decoys.Length; k++) m_DecoyHomes[k] = m_Decoys[k]?.Transform.LocalPosition ?? default;
    }

    /// <summary>Whether slot <paramref name="_slot"/>'s real bay stands in its place now (else its decoy does).</summary>
    public bool IsBayShown(int _slot) => _slot >= 0 && _slot < m_Bays.Length && _slot == m_Live;

    protected override void OnStart()
    {
        base.OnStart();
        if (m_GameController is null && GameController.Exists)
        {
            m_GameController = GameController.Instance;
            m_GameController.Action_GameEnd += m_GameEndHandler;
        }
        Show(m_StartIndex);
    }

    protected override void OnDestroy()
    {
        if (m_GameController is not null && IsAlive(m_GameController)) m_GameController.Action_GameEnd -= m_GameEndHandler;
        m_GameController = null;
    }

    private void GameEnd() => m_Running = false;

    public override void Restart()
    {
        m_Running = true;
        m_Timer = 0f;
        Show(m_StartIndex);
    }

    protected override void OnUpdate()
    {
        int count = Math.Min(m_Bays.Length, m_Decoys.Length);
        if (!m_Running || count < 2 || m_Interval <= 0f) return;
        m_Timer += Time.DeltaTime;
        if (m_Timer < m_Interval) return;
        m_Timer -= m_Interval;
        Show((m_Live + 1) % count);
    }

    private void Show(int _index)
    {
        int count = Math.Min(m_Bays.Length, m_Decoys.Length);
        if (count == 0) return;
        m_Live = ((_index % count) + count) % count;
        var down = new System.Numerics.Vector3(0f, HideDepth, 0f);
        for (int k = 0; k < count; k++)
        {
            bool live = k == m_Live;
            Place(m_Bays[k]?.Transform, live ? m_BayHomes[k] : m_BayHomes[k] - down);
            Place(m_Decoys[k]?.Transform, live ? m_DecoyHomes[k] - down : m_DecoyHomes[k]);
        }
    }

    private static void Place(Transform? _transform, System.Numerics.Vector3 _position)
    {
        if (_transform is not null && _transform.LocalPosition != _position) _transform.LocalPosition = _position;
    }
}
