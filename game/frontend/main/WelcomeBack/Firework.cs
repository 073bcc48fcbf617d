using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>A firework burst drawn in code: sparks fly out from a point, slow down and fade, then the burst removes itself.</summary>
public class Firework : BaseBehaviour
{
    public const float Lifespan = 1.2f;
    public const int SparkCount = 14;

    private static readonly Color[] Palette =
    [
        new(1f, 0.79f, 0.24f, 1f), new(1f, 0.42f, 0.42f, 1f), new(0.45f, 0.85f, 1f, 1f), new(0.7f, 1f, 0.45f, 1f),
    ];

    private readonly List<(Image spark, Vector2 direction)> sparks = [];
    private float elapsed;

    public static SceneObject Create(SceneObject parent, Random random)
    {
        var obj = UIObject.Create("Firework", parent);
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        var firework = obj.AddComponent<Firework>();
        var colour = Palette[random.Next(Palette.Length)];
        for (var i = 0; i < SparkCount; i++)
        {
            var angle = (float)(i * Math.Tau / SparkCount + random.NextDouble() * 0.2);
            var spark = UIObject.Create("Spark", obj);
            var sparkRect = spark.RequireRectTransform();
            sparkRect.AnchorMin = sparkRect.AnchorMax = sparkRect.Pivot = new Vector2(0.5f, 0.5f);
            sparkRect.SizeDelta = new Vector2(10, 10);
            var image = spark.AddComponent<Image>();
            image.Color = colour;
            image.CornerRadius = 5;
            image.RaycastTarget = false;
            firework.sparks.Add((image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (90f + (float)random.NextDouble() * 40f)));
        }
        return obj;
    }

    protected override void OnUpdate()
    {
        elapsed += Time.DeltaTime;
        var t = Math.Clamp(elapsed / Lifespan, 0f, 1f);
        var reach = 1f - (1f - t) * (1f - t);
        foreach (var (spark, direction) in sparks)
        {
            if (!EngineObject.IsLive(spark)) continue;
            spark.RectTransform!.AnchoredPosition = direction * reach + new Vector2(0, -30f * t * t);
            spark.Color = spark.Color.WithAlpha(1f - t);
        }
        if (t >= 1f) EngineObject.Destroy(SceneObject);
    }
}
