using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Tests.Content;

// Component and record types named by the fixture templates. Public fields keep the assertions short;
// a few private ones show that templates and clones reach those too.

public enum Mood { Calm, Angry }

[Flags]
public enum Paint { None = 0, Red = 1, Green = 2, Blue = 4 }

public enum Wrap { Clamp, Loop }

/// <summary>A keyframe as a response curve holds it.</summary>
public struct CurveKey
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;
}

/// <summary>A response-curve-like plain record.</summary>
public sealed class KeyCurve
{
    public CurveKey[] Keys = [];
    public Wrap PostWrap;
}

/// <summary>A plain record held in arrays, like the audio manager's sound entries.</summary>
public sealed class SoundEntry
{
    public Mood m_Type;
    public AudioClip? m_Clip;
    public float m_Volume = 1f;
    public bool m_Loop;
    public Transform? m_Anchor;
}

/// <summary>A struct record holding a reference, so that cloning has to remap inside a value type.</summary>
public struct Link
{
    public Entity? Target;
    public int Weight;
}

public sealed class Target : Component
{
    public string Tag = "";
    public Target? m_Peer;
}

public sealed class KindsProbe : Component
{
#pragma warning disable CS0649 // set by templates through reflection
    private Mood m_Mood;
    private readonly List<int> _cache = new();
#pragma warning restore CS0649

    public int m_Int;
    public float m_Float;
    public double Double;
    public bool m_Bool;
    public long m_Long;
    public byte m_Byte;
    public string m_Text = "";
    public Paint m_Flags;
    public Vector2 m_V2;
    public Vector3 m_V3;
    public Vector4 m_V4;
    public Quaternion m_Rot = Quaternion.Identity;
    public Color m_Hex;
    public Color m_Rgb;
    public int[] m_Ints = [];
    public List<string> m_Names = new();
    public Vector3[] m_Points = [];
    public KeyCurve? m_Curve;
    public SoundEntry[] m_Sounds = [];
    public List<SoundEntry> m_SoundList = new();
    public Entity? m_Self;
    public Transform? m_Wheel;
    public Target? m_Target;
    public Target[] m_Targets = [];
    public List<Target> m_TargetList = new();
    public Sprite? m_Sprite;
    public Template? m_Other;
    public TextAsset? m_Note;
    public Link m_Link;
    public Dictionary<string, Entity> m_ByName = new();

    public float Speed { get; set; }
    public event Action? Changed;

    public Mood GetMood => m_Mood;
    public List<int> Cache => _cache;
    public bool HasListeners => Changed is not null;
    public void Raise() => Changed?.Invoke();
}

/// <summary>Logs every callback into a shared list.</summary>
public sealed class LifecycleProbe : Component
{
    public static readonly List<string> Log = new();
    public string Tag = "";
    public Target? m_Sibling;

    protected internal override void OnCreate() => Log.Add(Tag + ":create");
    protected internal override void OnEnable() => Log.Add(Tag + ":enable");
    protected internal override void OnStart() => Log.Add(Tag + ":start");
    protected internal override void OnUpdate() => Log.Add(Tag + ":update");
    protected internal override void OnDisable() => Log.Add(Tag + ":disable");
    protected internal override void OnDestroy() => Log.Add(Tag + ":destroy");
}

public sealed class Spawner : Component
{
    public Template? m_Template;
}
