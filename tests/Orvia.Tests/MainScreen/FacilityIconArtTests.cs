/*
 * Draws each listed icon on a 96 by 96 holder and reads back its child images named Shape in
 * drawing order. A shape lying wholly on an earlier one must differ from the colour beneath it by
 * more than 0.15 in some channel; Inside picks those pairs and Over works out the colours as seen.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Frontend;
using Orvia.Tests.Support;

namespace Orvia.Tests.MainScreen;

/// <summary>Every facility pictogram reads as its kind: no detail vanishes into the shape under it.</summary>
public sealed class FacilityIconArtTests : IDisposable
{
    private readonly EngineScope scope = new();

    public void Dispose() => scope.Dispose();

    [Theory]
    [InlineData("facility_checkin_0")]
    [InlineData("facility_security_1")]
    [InlineData("facility_baggage_2")]
    [InlineData("facility_cafe_3")]
    [InlineData("facility_parking_0")]
    [InlineData("facility_dutyfree_1")]
    [InlineData("facility_gates_2")]
    [InlineData("facility_fuel_3")]
    [InlineData("facility_lounge_0")]
    [InlineData("facility_tower_1")]
    public void Each_detail_stands_out_from_the_shape_it_is_drawn_on(string iconID)
    {
        var holder = UIObject.Create("Icon");
        holder.RequireRectTransform().SizeDelta = new Vector2(96f, 96f);
        FacilityIconArt.Draw(holder, iconID);
        var tile = FacilityIconArt.TileColour(iconID);
        var shapes = holder.Where(c => c.Name == "Shape").Select(c =>
        {
            var rect = c.RequireRectTransform();
            var colour = c.GetComponent<Image>()!.Color;
            // Y is negated so that Top grows downwards, as Inside expects; X is used there as the
            // middle of the shape.
            return (rect.AnchoredPosition.X, Top: -rect.AnchoredPosition.Y, W: rect.SizeDelta.X, H: rect.SizeDelta.Y, colour);
        }).ToList();
        Assert.NotEmpty(shapes);
        for (var i = 0; i < shapes.Count; i++)
        {
            // A detail lying wholly on an earlier shape is drawn to be seen on it; shapes that only touch
            // may share a colour to make one silhouette.
            var under = tile;
            var onShape = false;
            // Later matches overwrite earlier ones, so the comparison is with the topmost shape
            // that holds this one.
            for (var j = 0; j < i; j++)
                if (Inside(shapes[i], shapes[j])) (under, onShape) = (Over(shapes[j].colour, tile), true);
            if (!onShape) continue;
            var seen = Over(shapes[i].colour, under);
            // The largest difference in a single channel counts: going from 0.5 to 0.6 in all
            // three gives 0.1 and fails.
            var contrast = Math.Max(Math.Abs(seen.R - under.R), Math.Max(Math.Abs(seen.G - under.G), Math.Abs(seen.B - under.B)));
            Assert.True(contrast > 0.15f, $"{iconID}: shape {i} at ({shapes[i].X}, {shapes[i].Top}) is invisible on what lies under it");
        }
    }

    /// <summary>
    /// Shared edges count as inside, so a detail flush with the border of its shape is still
    /// checked.
    /// </summary>
    private static bool Inside((float X, float Top, float W, float H, Color c) a, (float X, float Top, float W, float H, Color c) b) =>
        a.X - a.W / 2 >= b.X - b.W / 2 && a.X + a.W / 2 <= b.X + b.W / 2 && a.Top >= b.Top && a.Top + a.H <= b.Top + b.H;

    /// <summary>
    /// Mixes by the alpha of the upper colour alone: white at alpha 0.5 over black gives 0.5 in
    /// each channel.
    /// </summary>
    private static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1 - top.A),
        top.G * top.A + under.G * (1 - top.A),
        top.B * top.A + under.B * (1 - top.A));
}
