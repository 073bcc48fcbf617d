/*
 * Checks when 2D trigger colliders on UI objects report that a contact began. Tests place or move
 * objects, run frames of a fixed length and then count the reports, which arrive through a handler
 * component on the object or through the collider's ContactBegan event. An overlap is reported
 * once when it starts, and again only after it has been broken by moving apart.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class TriggerContactTests : UIFixture
{
    /// <summary>
    /// Keeps each report as the other object's name, duplicates included, so a contact reported
    /// twice shows up as two entries.
    /// </summary>
    private sealed class ContactLog : Component, ITriggerContactHandler
    {
        public List<string> Began { get; } = [];

        public void OnTriggerContactBegan(Collider2D other) => Began.Add(other.Name);
    }

    private const double FixedStep = 0.02;

    [Fact]
    public void A_contact_begins_once_per_overlap_on_both_sides()
    {
        var wallet = Place("WalletIcon", CanvasObject, 100, 100, 50, 50).With<BoxCollider2D>().With<ContactLog>();
        var particle = Place("CurrencyRewardParticle-cash", CanvasObject, 0, 0, 20, 20).With<CircleCollider2D>().With<ContactLog>();
        var particleRect = RectOf(particle);

        Host.RunFrame(FixedStep);
        Assert.Empty(wallet.GetComponent<ContactLog>()!.Began);

        // The circle's centre is now at (105, 105), inside the wallet's box from 100 to 150. Five
        // frames of unbroken overlap must still give one entry.
        particleRect.AnchoredPosition = new Vector2(95, 95);
        for (var i = 0; i < 5; i++) Host.RunFrame(FixedStep);
        Assert.Equal(["CurrencyRewardParticle-cash"], wallet.GetComponent<ContactLog>()!.Began);
        Assert.Equal(["WalletIcon"], particle.GetComponent<ContactLog>()!.Began);

        particleRect.AnchoredPosition = Vector2.Zero;
        // This frame lets the separation be noticed; without it the particle would go from one
        // overlapping place to another and no second contact would begin.
        Host.RunFrame(FixedStep);
        particleRect.AnchoredPosition = new Vector2(120, 120);
        Host.RunFrame(FixedStep);
        Assert.Equal(2, wallet.GetComponent<ContactLog>()!.Began.Count);
    }

    [Fact]
    public void A_disabled_collider_takes_no_part_and_begins_again_when_enabled_while_overlapping()
    {
        var target = Place("Target", CanvasObject, 0, 0, 50, 50).With<BoxCollider2D>().With<ContactLog>();
        var other = Place("Other", CanvasObject, 10, 10, 10, 10).With<BoxCollider2D>();
        var collider = other.GetComponent<BoxCollider2D>()!;
        var began = 0;
        collider.ContactBegan += _ => began++;
        collider.Enabled = false;

        Host.RunFrame(FixedStep);
        Assert.Equal(0, began);

        // Nothing moves here: enabling the collider inside the target is enough to begin a
        // contact, and the second frame must not repeat it.
        collider.Enabled = true;
        Host.RunFrame(FixedStep);
        Host.RunFrame(FixedStep);
        Assert.Equal(1, began);
        Assert.Equal(["Other"], target.GetComponent<ContactLog>()!.Began);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(20f, 0f, false)]   // the circle's edge only touches the box
    [InlineData(18f, 0f, true)]
    [InlineData(16f, 36f, false)]  // beside the corner: the bounds overlap, the circle does not
    public void Circles_and_boxes_overlap_by_distance(float dx, float dy, bool overlaps)
    {
        // A 40 × 40 box at (0, 0) and a circle of radius 20 centred at (40 + dx, 20 + dy).
        Place("Box", CanvasObject, 0, 0, 40, 40).With<BoxCollider2D>().With<ContactLog>();
        // In the last case the centre is (56, 56). The box's nearest corner, (40, 40), is 16 away
        // on both axes, about 22.6 in a straight line and beyond the radius of 20, though the
        // bounds overlap from 36 to 40.
        var circle = Place("Circle", CanvasObject, 20 + dx, dy, 40, 40).With<CircleCollider2D>();
        var began = 0;
        circle.GetComponent<CircleCollider2D>()!.ContactBegan += _ => began++;

        Host.RunFrame(FixedStep);

        Assert.Equal(overlaps ? 1 : 0, began);
    }
}
