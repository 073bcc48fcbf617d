using System.Numerics;
using Engine.Animation;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>A leaderboard reward box that drops from its start onto its slot and squashes as it lands.</summary>
public class LeaderboardBoxFallAnimation : BaseBehaviour
{
    public const string STATE_SQUISH = "Squish";
    public const string SOUND_LAND = "{ff5df374-4f7b-41f3-97f1-8f004b282e8e}";

    public SceneObject? startPositionTransform, endPositionTransform;

    /// <summary>The tier's sprite once it arrives; until then the drawn crate stands in for it.</summary>
    public Image? boxImage;
    public SceneObject? drawnBox;
    public bool isFalling;

    /// <summary>Seconds of falling, five times the frame time per frame, never reset.</summary>
    public float time;
    public float endTime = 1f;

    public bool hasLanded { get; private set; }

    /// <summary>Takes the start and the slot; the box waits above its slot, at the start's height.</summary>
    public void Initialize(SceneObject start, SceneObject end)
    {
        startPositionTransform = start;
        endPositionTransform = end;
        isPlaced = false;
    }

    private bool isPlaced;

    public void SetSprite(Engine.Assets.Sprite sprite)
    {
        if (boxImage is null) return;
        boxImage.Sprite = sprite;
        boxImage.SceneObject.SetActive(true);
        drawnBox?.SetActive(false);
    }

    // Placed on its first frame, once the layout has put the start and the slot where they show.
    private void PlaceAtStart()
    {
        isPlaced = true;
        if (startPositionTransform is null || endPositionTransform is null) return;
        var end = endPositionTransform.Transform.Position;
        SceneObject.Transform.Position = new Vector3(end.X, startPositionTransform.Transform.Position.Y, end.Z);
    }

    protected override void OnUpdate()
    {
        if (!isPlaced) PlaceAtStart();
        if (isFalling) Step(Engine.Time.DeltaTime);
    }

    /// <summary>One frame of the fall: moves the share k of the way to the slot, and lands within 5 units above it.</summary>
    public void Step(float deltaTime)
    {
        if (endPositionTransform is null) return;
        time += deltaTime * 5f;
        var k = Math.Clamp(time / endTime, 0f, 1f);
        var transform = SceneObject.Transform;
        var target = endPositionTransform.Transform.Position;
        transform.Position += (target - transform.Position) * k;
        if (transform.Position.Y > target.Y + 5f) return;
        isFalling = false;
        hasLanded = true;
        if (GetComponent<Animator>() is { } animator) animator.Play(STATE_SQUISH, 0);
        else StartRoutine(Squish());
        RankUpHelper.PlaySound(SOUND_LAND);
    }

    /// <summary>The landing drawn in code: the box flattens and springs back in a quarter of a second.</summary>
    private System.Collections.IEnumerator Squish()
    {
        var rect = SceneObject.RequireRectTransform();
        for (var t = 0f; t < 0.25f; t += Engine.Time.DeltaTime)
        {
            var squash = MathF.Sin(t / 0.25f * MathF.PI) * 0.3f;
            rect.LocalScale = new Vector3(1f + squash, 1f - squash, 1f);
            yield return null;
        }
        rect.LocalScale = Vector3.One;
    }
}
