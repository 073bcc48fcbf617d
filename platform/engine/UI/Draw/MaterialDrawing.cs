/*
 * Rewrites the tail of a draw list, from a start index to the end, after a graphic has populated
 * it. Colours are recomputed first and in place, so the stencil step, which may remove the
 * commands or list them twice, works with finished colours. The material's values come from the
 * cache in MaterialDrawValues. State shared between graphics is the list itself and its
 * UsesStencil flag, which makes the stencil clear happen once per build.
 */
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Applies a graphic's rendering material to the draw commands it just added: the colour effects its
/// shader declares (hue shift and saturation, gradient strength, pulse), then its use of the stencil.
/// </summary>
internal static class MaterialDrawing
{
    /// <summary>
    /// The start index must be the command count taken before the graphic populated the list; a
    /// smaller one would recolour or remove other graphics' commands.
    /// </summary>
    public static void Apply(UIDrawList list, int start, Graphic graphic)
    {
        var commands = list.CommandBuffer;
        // A graphic that added no commands stops here, so it writes nothing to the stencil either.
        if (commands.Count <= start) return;
        var values = MaterialDrawValues.Of(graphic.MaterialForRendering);
        ApplyColorEffects(commands, start, graphic, values);
        ApplyStencil(list, start, values.Stencil);
    }

    private static void ApplyColorEffects(List<UIDrawCommand> commands, int start, Graphic graphic, MaterialDrawValues values)
    {
        // An effect the shader does not declare gets its neutral value: 0 for hue and glow, 1 for
        // saturation and strength.
        var hue = values.HueShift.Declared ? values.HueShift.For(graphic) : 0f;
        var saturation = values.Saturation.Declared ? values.Saturation.For(graphic) : 1f;
        var strength = values.GradientStrength.Declared ? values.GradientStrength.For(graphic) : 1f;
        var glow = 0f;
        if (values.Pulse.Declared)
        {
            var pulse = values.Pulse.For(graphic);
            var speed = values.PulseSpeed.For(graphic);
            // The wave runs from 0 to 1 and back once per cycle: at speed 1 it is 0 at 0 s, 1 at
            // 0.5 s and 0 again at 1 s. The remainder is taken before the cast to float, so the
            // angle stays within one turn.
            var wave = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * (float)(Time.UnscaledTimeSinceStart * speed % 1d));
            glow = Math.Clamp(pulse * wave, 0f, 1f);
        }

        // Values that are not numbers leave the colours alone rather than drawing garbage.
        if (!float.IsFinite(hue)) hue = 0f;
        if (!float.IsFinite(saturation)) saturation = 1f;
        // Math.Clamp lets NaN through, so the clamped glow still needs this check.
        if (!float.IsFinite(glow)) glow = 0f;
        // Whole turns change nothing: a hue of 2 counts as no shift, 1.25 as a quarter turn.
        var shifts = (hue - MathF.Floor(hue)) != 0f || saturation != 1f;
        var ramps = strength != 1f && float.IsFinite(strength);
        var glows = glow > 0f;
        if (!shifts && !ramps && !glows) return;

        for (var i = start; i < commands.Count; i++)
        {
            var command = commands[i];
            if (command.Kind is not (UIDrawKind.Rect or UIDrawKind.RoundedRect or UIDrawKind.Gradient or UIDrawKind.Texture or UIDrawKind.Text))
                continue;
            var color = Effect(command.Color);
            if (command.Kind == UIDrawKind.Gradient)
            {
                var second = Effect(command.SecondColor);
                // Strength brightens the second colour only; the first keeps its level, so the
                // ramp lies between them.
                commands[i] = command with { Color = Glow(color), SecondColor = Glow(ramps ? Brighten(second, strength) : second) };
            }
            else if (ramps && command.Kind == UIDrawKind.Rect)
            {
                // A flat panel becomes a vertical gradient towards its brightened top.
                commands[i] = command with
                {
                    Kind = UIDrawKind.Gradient,
                    Direction = GradientDirection.Vertical,
                    Color = Glow(color),
                    SecondColor = Glow(Brighten(color, strength)),
                };
            }
            else
            {
                // Rounded rectangles, textures and text end up here even with a strength set, and
                // take no ramp from it.
                commands[i] = command with { Color = Glow(color) };
            }
        }

        Color Effect(Color color) => shifts ? ShiftHue(color, hue, saturation) : color;
        // White takes the colour's own alpha, so glowing does not change transparency.
        Color Glow(Color color) => glows ? Color.Lerp(color, Color.White with { A = color.A }, glow) : color;
    }

    /// <summary>Rotates the hue by some turns and scales the saturation, keeping value and alpha.</summary>
    internal static Color ShiftHue(Color color, float turns, float saturation)
    {
        ColorUtility.RgbToHsv(color, out var h, out var s, out var v);
        var shifted = ColorUtility.HsvToRgb(h + turns, s * saturation, v);
        return shifted with { A = color.A };
    }

    private static Color Brighten(Color color, float strength)
    {
        // Negative strengths count as 0 and channels stop at 1: at 1.5, 0.4 becomes 0.6 and 0.8
        // becomes 1.
        var k = MathF.Max(strength, 0f);
        return new Color(MathF.Min(color.R * k, 1f), MathF.Min(color.G * k, 1f), MathF.Min(color.B * k, 1f), color.A);
    }

    private static void ApplyStencil(UIDrawList list, int start, StencilUse use)
    {
        var commands = list.CommandBuffer;
        if (!use.Writes && use.Test == StencilComparison.Always)
        {
            // Without a stencil the commands stay where they are, or go when the colour mask is 0.
            if (!use.DrawsColor) commands.RemoveRange(start, commands.Count - start);
            return;
        }
        if (!use.Writes && (use.Test == StencilComparison.Never || !use.DrawsColor))
        {
            commands.RemoveRange(start, commands.Count - start);
            return;
        }

        // Copied before removal, because the stencil commands must come ahead of them in the list.
        var drawn = commands.GetRange(start, commands.Count - start);
        commands.RemoveRange(start, drawn.Count);
        if (!list.UsesStencil)
        {
            // Only the first stencil user of a build adds the clear; another one later would wipe
            // values already written for graphics that test them.
            commands.Add(new UIDrawCommand(UIDrawKind.ClearStencil, default, Color.Clear));
            list.UsesStencil = true;
        }

        if (use.Writes)
        {
            // Writing and showing are separate passes: one rectangle that writes and is tested
            // with Always becomes begin write, rectangle, end write, rectangle.
            commands.Add(new UIDrawCommand(UIDrawKind.BeginStencilWrite, default, Color.Clear, Value: use.WriteValue));
            commands.AddRange(drawn);
            commands.Add(new UIDrawCommand(UIDrawKind.EndStencilWrite, default, Color.Clear));
            if (!use.DrawsColor || use.Test == StencilComparison.Never) return;
        }

        if (use.Test is StencilComparison.Equal or StencilComparison.NotEqual)
        {
            commands.Add(new UIDrawCommand(UIDrawKind.BeginStencilTest, default, Color.Clear,
                Value: use.TestReference, Inverted: use.Test == StencilComparison.NotEqual));
            commands.AddRange(drawn);
            commands.Add(new UIDrawCommand(UIDrawKind.EndStencilTest, default, Color.Clear));
        }
        else
        {
            commands.AddRange(drawn);
        }
    }
}
