using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// A firework burst drawn in code, the animation of a pooled <see cref="FireworkParticle"/>: its sparks fly
/// out from the point, slow down and fade, and at the end the particle goes back to its pool. Each time
/// it is shown the burst starts again with its sparks a little turned.
/// </summary>
public class Firework : BaseBehaviour
{
    public const float Lifespan = 1.2f;
    public const int SparkCount = 14;

    /// <summary>The built-in resource path of the burst's template, and the asset path that names it.</summary>
    public const string TEMPLATE_PATH = "Effects/Firework";
    public const string ASSET_PATH = "Assets/Art/Resources/" + TEMPLATE_PATH + ".prefab";

    /// <summary>The colours a burst takes, one pair per burst: a single ring of one colour reads as a loading spinner.</summary>
    private static readonly Color[] Palette =
    [
        new(1f, 0.79f, 0.24f, 1f), new(1f, 0.36f, 0.42f, 1f), new(0.36f, 0.86f, 1f, 1f),
        new(0.56f, 1f, 0.44f, 1f), new(0.86f, 0.5f, 1f, 1f), new(1f, 1f, 1f, 1f),
    ];

    private readonly List<Vector2> directions = [];
    private readonly List<float> sizes = [];
    private List<GradientImage> sparks = [];
    private FireworkParticle? particle;
    private float elapsed;

    public static void Register(TemplateRegistry templates) => templates.Register(TEMPLATE_PATH, Build);

    /// <summary>Takes a burst from the pool and sets it off in the container at the point; none while the pool has no template.</summary>
    public static FireworkParticle? Launch(ObjectPool? pool, SceneObject container, Vector2 at)
    {
        if (!EngineObject.IsLive(pool) || pool!.template is null || pool.Pop() is not FireworkParticle firework) return null;
        firework.shouldMove = false;
        firework.SceneObject.SetParent(container, keepWorldPosition: false);
        firework.SceneObject.RequireRectTransform().AnchoredPosition = at;
        return firework;
    }

    /// <summary>
    /// Bursts still going go back to their pool before their popup goes, so the pool (torn down with
    /// the popup) forgets them and none counts as a pooled object lost outside its pool.
    /// </summary>
    public static void ReturnAll(IEnumerable<SceneObject> launched)
    {
        foreach (var obj in launched)
        {
            if (obj.GetComponent<FireworkParticle>() is { isInPool: false, pool.IsAlive: true } live) live.ReturnToPool();
        }
    }

    public static SceneObject Build()
    {
        var obj = UIObject.Create("Firework");
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        for (var i = 0; i < SparkCount; i++)
        {
            var spark = UIObject.Create("Spark", obj);
            var sparkRect = spark.RequireRectTransform();
            sparkRect.AnchorMin = sparkRect.AnchorMax = sparkRect.Pivot = new Vector2(0.5f, 0.5f);
            sparkRect.SizeDelta = new Vector2(10, 10);
            var image = spark.AddComponent<GradientImage>();
            image.Mode = GradientMode.Plain;
            image.Color = new Color(1f, 0.79f, 0.24f, 1f);
            image.CornerRadius = 5;
            image.RaycastTarget = false;
        }
        obj.AddComponent<FireworkParticle>().deactivateInPool = true;
        obj.AddComponent<Firework>();
        return obj;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        sparks = [.. SceneObject.GetComponentsInChildren<GradientImage>()];
        particle = GetComponent<FireworkParticle>();
        if (particle is not null) particle.images = sparks;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        elapsed = 0;
        var random = particle?.random ?? UniformRandom.Shared;
        var turn = random.Range(0f, (float)(Math.Tau / SparkCount));
        var first = random.Range(0, Palette.Length);
        var second = (first + random.Range(1, Palette.Length)) % Palette.Length;
        directions.Clear();
        sizes.Clear();
        for (var i = 0; i < sparks.Count; i++)
        {
            // Sparks of two colours, thrown unevenly far and in uneven sizes, scatter like a real burst.
            var angle = (float)(i * Math.Tau / SparkCount) + turn + random.Range(-0.15f, 0.15f);
            var inner = i % 2 == 1;
            directions.Add(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (inner ? random.Range(45f, 80f) : random.Range(90f, 135f)));
            sizes.Add(inner ? random.Range(5f, 8f) : random.Range(8f, 12f));
            if (EngineObject.IsLive(sparks[i])) sparks[i].Color = Palette[inner ? second : first];
        }
        Draw(0f);
    }

    protected override void OnUpdate()
    {
        elapsed += Time.DeltaTime;
        var t = Math.Clamp(elapsed / Lifespan, 0f, 1f);
        Draw(t);
        if (t < 1f) return;
        if (particle is { pool: not null }) particle.AnimationFinish();
        else EngineObject.Destroy(SceneObject);
    }

    private void Draw(float t)
    {
        var reach = 1f - (1f - t) * (1f - t);
        for (var i = 0; i < sparks.Count && i < directions.Count; i++)
        {
            var spark = sparks[i];
            if (!EngineObject.IsLive(spark)) continue;
            var rect = spark.RectTransform!;
            rect.AnchoredPosition = directions[i] * reach + new Vector2(0, -30f * t * t);
            // Sparks burn down as they fall away.
            var size = i < sizes.Count ? sizes[i] * (1f - 0.6f * t) : 10f;
            rect.SizeDelta = new Vector2(size, size);
            spark.CornerRadius = size / 2f;
            spark.Color = spark.Color.WithAlpha(1f - t);
        }
    }
}
