using System.Numerics;

namespace BlastArena.Engine.Tests.Content;

public enum ProbeMood { Calm, Angry }

[Flags]
public enum ProbeFlags { None = 0, A = 1, B = 2 }

/// <summary>A nested plain record; its private field is stored too.</summary>
public sealed class ProbeWave
{
    public int count;
    float delay = 0.25f;
    public float Delay => delay;
}

/// <summary>A field of every kind content can set.</summary>
public sealed class KindsProbe : StoredComponent
{
    public int count;
    public long big;
    public float speed;
    public double precise;
    public bool on;
    public string label = "";
    public ProbeMood mood;
    public ProbeFlags flags;
    public Vector2 v2;
    public Vector2Int cell;
    public Vector3 v3;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Rect area;
    public LayerMask mask;
    public Template? bomb;
    public ProbeLevel? level;
    public SceneObject? bombRoot;
    public MarkerProbe? bombMarker;
    public SceneObject? target;
    public Transform? targetTransform;
    public MarkerProbe? marker;
    public KindsProbe? self;
    public List<int> numbers = [];
    public float[] weights = [];
    public List<ProbeWave> waves = [];
    public ProbeWave single = new();
    public List<SceneObject> targets = [];
    public float? optional;
    public float infinite;
    float secret = 1f;
    public float Secret => secret;
}

public sealed class MarkerProbe : Component
{
    public float size = 1f;
    [NonSerialized] public int creations;
    protected internal override void OnCreated() => creations++;
}

public sealed class LinkProbe : Component
{
    public int hp = 1;
    public SceneObject? partner;
    public MarkerProbe? marker;
    public Transform? arm;
}

/// <summary>Derives a value when its fields are edited and refuses a radius that would break it.</summary>
public sealed class CheckedProbe : Component
{
    public float radius = 1f;
    [NonSerialized] public float area;
    [NonSerialized] public int edits;

    protected internal override void OnFieldsEdited()
    {
        edits++;
        area = radius * radius;
    }

    protected internal override void OnContentCheck(ContentCheck check)
    {
        if (radius <= 0f) check.Error("radius", "must be positive");
        if (radius > 100f) check.Warning("radius", "is larger than any arena");
        if (companion.Length > 0 && !check.Exists(companion)) check.Error("companion", $"{companion} is missing");
    }

    /// <summary>A content path that must exist beside this template; empty: none.</summary>
    public string companion = "";
}

/// <summary>A record that refuses values that would break play.</summary>
public sealed class CheckedRecord : DataRecord
{
    public float hp = 1f;

    protected internal override void OnContentCheck(ContentCheck check)
    {
        if (hp <= 0f) check.Error("hp", "must be above 0");
        if (float.IsNaN(hp)) throw new InvalidOperationException("cannot divide by nothing");
    }
}

public sealed class ProbeLevel : DataRecord
{
    public int number;
    float timeLimit = 60f;
    public float TimeLimit => timeLimit;
    public List<ProbeWave> waves = [];
    public Color sky = new(1f, 0.5f, 0f);
    public ProbeMood mood = ProbeMood.Angry;
    public Template? arena;
    public LayerMask hits;
    public float maxDistance = float.PositiveInfinity;
    public Vector3 spawn = new(1, 2, 3);
    public Quaternion facing = Quaternion.Identity;
    public string title = "Untitled";
    public int[] scores = [10, 20];
}

/// <summary>A media asset kind registered by a test.</summary>
public sealed class ProbeClip : Asset
{
    public float length;
    public override AssetKind Kind => AssetKind.Media;
}

/// <summary>A nested record whose constructor fails, as game code may.</summary>
public sealed class FragileRecord
{
    public int value;
    public FragileRecord() => throw new InvalidOperationException("the fragile record refuses to exist");
}

public sealed class FragileProbe : Component
{
    public FragileRecord? record;
}

/// <summary>Looks inside another file: <see cref="part"/> must be a template whose root holds a <see cref="MarkerProbe"/>.</summary>
public sealed class PartProbe : Component
{
    public string part = "";

    protected internal override void OnContentCheck(ContentCheck check)
    {
        var template = check.TryLoad<Template>(part);
        if (template == null) check.Error("part", $"{part} is no usable template");
        else if (!template.Root.TryGet<MarkerProbe>(out _)) check.Error("part", $"{part} has no MarkerProbe on its root");
    }
}
