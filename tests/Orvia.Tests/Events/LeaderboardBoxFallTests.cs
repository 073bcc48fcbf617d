using System.Numerics;
using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Tests.Support;

namespace Orvia.Tests.Events;

/// <summary>A leaderboard box falls from its start onto its slot, stops within 5 units above it and squashes there.</summary>
public sealed class LeaderboardBoxFallTests : IDisposable
{
    private readonly EngineScope scope = new();

    public void Dispose() => scope.Dispose();

    private static SceneObject At(string name, float x, float y)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, y, 0f);
        return obj;
    }

    [Theory]
    // start height, slot height → frames of 1/60 s until it lands (at the latest 0.2 s of falling)
    [InlineData(400f, 0f, 12)]
    [InlineData(3f, 0f, 1)]
    [InlineData(-20f, 0f, 1)]
    public void A_box_lands_on_its_slot_within_a_fifth_of_a_second_of_falling(float startY, float slotY, int maxFrames)
    {
        var box = scope.Add<LeaderboardBoxFallAnimation>();
        var slot = At("Slot", 80f, slotY);
        box.Initialize(At("Start", 0f, startY), slot);
        box.SceneObject.Transform.Position = new Vector3(80f, startY, 0f);
        box.isFalling = true;

        var frames = 0;
        while (box.isFalling && frames < 60)
        {
            box.Step(1f / 60f);
            frames++;
        }

        Assert.True(box.hasLanded);
        Assert.InRange(frames, 1, maxFrames);
        Assert.InRange(box.SceneObject.Transform.Position.Y, slotY - 25f, slotY + 5f);
        Assert.Equal(80f, box.SceneObject.Transform.Position.X, 3);
    }
}
