using System.Numerics;
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Mathematics;

namespace Glimmerfold.Engine.Tests.Content;


public enum Mood
{
    Calm,
    Angry,
    Sleepy,
}

[Flags]
public enum Perks
{
    None = 0,
    Fast = 1,
    Strong = 2,
}

public sealed class Nested
{
    public int size = 3;
    public string label = "default";
    public Sprite? icon;
}

public sealed record Offer(string Id, int Price, Mood Mood = Mood.Calm);

public struct Range
{
    public float min;
    public float max;
}

public sealed class FieldBag : Component
{
    public int count;
    public long big;
    public float speed;
    public double precise;
    public bool flag;
    public string? title;
    public char letter;
    public Mood mood;
    public Perks perks;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion quat;
    public Quaternion euler;
    public Color hex;
    public Color rgba;
    public List<int> numbers = [];
    public string[] words = [];
    public Nested? nested;
    public Offer? offer;
    public Range range;
    public int? maybe;
    public int? maybeNot = 5;
    public Dictionary<string, int> prices = [];
    public List<Nested> rows = [];
    public int keepInit = 42;
    public Sprite? sprite;
    public Texture2D? texture;
    public AudioClip? clip;
    public FontAsset? font;
    public Template? template;
    public ShopTable? table;
    public GameObject? go;
    public Transform? tr;
    public TemplateProbe? probe;
    public List<TemplateProbe> probes = [];

    [SerializeField]
    private int secret = 0;

    [field: SerializeField]
    public int Backed { get; private set; }

    public int Secret => secret;
}

public sealed class TemplateProbe : Component
{
    // One journal per runtime: tests run side by side, each with its own.
    private static readonly RuntimeScoped<List<string>> Journals = new(static _ => []);

    public string label = string.Empty;
    public TemplateProbe? other;
    public GameObject? outside;
    public List<int> values = [];
    public Nested? nested;
    public BoundEvent onPoke = new();

    /// <summary>The hooks the probes of <paramref name="runtime"/> ran, in order: "Awake label", "OnEnable label".</summary>
    public static List<string> Journal(Runtime runtime) => Journals.For(runtime);

    protected override void Awake() => Journal(Runtime).Add("Awake " + label);

    protected override void OnEnable() => Journal(Runtime).Add("OnEnable " + label);
}

public sealed class ShopTable : DataAsset
{
    public List<Offer> offers = [];
    public Sprite? banner;
    public ShopTable? parent;
    public int loadedCalls;
    public int offersWhenLoaded = -1;

    protected internal override void OnLoaded()
    {
        loadedCalls++;
        offersWhenLoaded = offers.Count;
    }
}

public sealed class Hooked : IAfterDeserialize
{
    public int value = 1;
    public int calls;

    public void OnAfterDeserialize() => calls++;
}

public struct HookedStruct : IAfterDeserialize
{
    public int calls;

    public void OnAfterDeserialize() => calls++;
}

public sealed class NoPublicCtor : IAfterDeserialize
{
    private NoPublicCtor()
    {
    }

    public void OnAfterDeserialize()
    {
    }
}

public sealed class AfterHookHost : Component
{
    public Hooked? missingNull;
    public Hooked kept = new() { value = 7 };
    public Hooked? given;
    public HookedStruct structValue;
    public NoPublicCtor? noCtor;
}

public sealed class FloatEvent : BoundEvent<float>
{
}

public sealed class ListenerHost : Component
{
    public BoundEvent onClick = new();
    public FloatEvent onValue = new();
}

public sealed class CallRecorder : Component
{
    public readonly List<string> calls = [];

    public void Ping() => calls.Add("Ping");

    public void Say(string text) => calls.Add("Say " + text);

    public void Count(int n) => calls.Add("Count " + n);

    public void Amount(float f) => calls.Add("Amount " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Feel(Mood m) => calls.Add("Feel " + m);

    public void Point(Vector3 v) => calls.Add("Point " + v.X + "," + v.Y + "," + v.Z);

    public void Link(GameObject target) => calls.Add("Link " + target.Name);

    public void Explode() => throw new InvalidOperationException("boom");
}

public static class Clash1
{
    public sealed class Twin : Component
    {
    }
}

public static class Clash2
{
    public sealed class Twin : Component
    {
    }
}

public sealed class AxisSink : Component
{
    public float total;
    public int ticks;

    public void Move(float amount) => total += amount;

    public void Tick() => ticks++;
}
