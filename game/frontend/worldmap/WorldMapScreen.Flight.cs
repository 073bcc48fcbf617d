/*
 * Plays the flight from one pin to another in two stages. SetupDottedLine and SetupPlaneForTravel
 * lay out the line and the plane, then PlayFlyPlaneAnimation runs the routines that move them. The
 * map scrolls in a routine of its own beside the bounce and the flight, so isLerpingMap and
 * isShowcasePlaying need not end together. The flight is reckoned in positions of the map, which
 * are the negative of the pin being centred, so the plane's place comes from negating them.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>The showcase flight: the dotted line, the plane's bounce and arc, the map following it, the pulse and the fireworks.</summary>
public partial class WorldMapScreen
{
    /// <summary>The plane's picture for a flight heading <paramref name="degrees"/> (0 is east, counter-clockwise) and whether it is mirrored.</summary>
    public static (PlaneArt.Heading heading, bool mirrored) PlaneSpriteFor(float degrees)
    {
        // The remainder keeps its sign in C#, so a full turn is added and taken off again: -45
        // becomes 315, south-east and not mirrored.
        var a = ((degrees % 360f) + 360f) % 360f;
        // Each heading covers 45 degrees around its axis, and westward flights mirror the eastward
        // picture: 140 is below 157.5, so it shows north-east mirrored. North and south split at
        // 90 and 270, where the mirroring changes.
        return a switch
        {
            < HALF_45 => (PlaneArt.Heading.East, false),
            < 3 * HALF_45 => (PlaneArt.Heading.NorthEast, false),
            < 90f => (PlaneArt.Heading.North, false),
            < 5 * HALF_45 => (PlaneArt.Heading.North, true),
            < 7 * HALF_45 => (PlaneArt.Heading.NorthEast, true),
            < 9 * HALF_45 => (PlaneArt.Heading.East, true),
            < 11 * HALF_45 => (PlaneArt.Heading.SouthEast, true),
            < 270f => (PlaneArt.Heading.South, true),
            < 13 * HALF_45 => (PlaneArt.Heading.South, false),
            < 15 * HALF_45 => (PlaneArt.Heading.SouthEast, false),
            _ => (PlaneArt.Heading.East, false),
        };
    }

    public static float HeadingDegrees(Vector2 offset)
    {
        // Atan2 gives radians from -pi to pi; 57.29578 turns them into degrees, and straight down,
        // -90, is returned as 270.
        var a = MathF.Atan2(offset.Y, offset.X) * 57.29578f;
        return a < 0f ? a + 360f : a;
    }

    public void SetupDottedLine(WorldMapEntry source, Vector2 offset)
    {
        if (dottedLineContainer is null || worldMapTransform is null) return;
        var line = dottedLineContainer;
        line.SceneObject.SetActive(true);
        // Under the source pin first, so that the pin's pivot as anchor and a zero position put
        // the line at the pin; the later move to the map keeps that place.
        line.SceneObject.SetParent(source.SceneObject, keepWorldPosition: false);
        var pivot = source.SceneObject.RequireRectTransform().Pivot;
        line.AnchorMin = line.AnchorMax = pivot;
        line.AnchoredPosition = Vector2.Zero;
        line.SizeDelta = new Vector2(offset.Length(), line.SizeDelta.Y);
        line.LocalRotation = MathF.Atan2(offset.Y, offset.X) * 57.29578f;
        line.SceneObject.SetParent(worldMapTransform.SceneObject, keepWorldPosition: true);
        line.SceneObject.SetSiblingIndex(0);
        dottedLineMask?.Layout(offset.Length());
        if (dottedLineMask is not null) dottedLineMask.FillAmount = 0f;
    }

    public void SetupPlaneForTravel(Vector2 offset)
    {
        if (planeImage is null || worldMapTransform is null) return;
        var a = HeadingDegrees(offset);
        var (heading, mirrored) = PlaneSpriteFor(a);
        planeImage.Show(heading);
        planeImage.SceneObject.SetParent(worldMapTransform.SceneObject, keepWorldPosition: false);
        // A negative X scale mirrors the picture. PlayFlyPlaneAnimation reads this scale as the
        // plane's resting size, so this method has to run before it.
        planeImage.SceneObject.RequireRectTransform().LocalScale = new Vector3(mirrored ? -planeScale : planeScale, planeScale, planeScale);
        useInFlightRotation = true;
    }

    /// <summary>The point at <paramref name="t"/> of the straight way, and the arc's lift there (t itself in the sine).</summary>
    public (Vector2 point, Vector2 arc) GetLerpPlanePosition(float t, Vector2 initial, Vector2 final) =>
        (initial + ((final - initial) * Math.Clamp(t, 0f, 1f)), new Vector2(0f, 1f) * planeCurveHeightAmplitude * MathF.Sin(t * MathF.PI));

    public float GetPlaneRotation(float t, Vector2 initial, Vector2 final)
    {
        if (!useInFlightRotation) return 0f;
        // The ends are map positions, so an eastward flight has a cosine of -1 and a positive
        // tilt: at the defaults about 29.6 degrees halfway and about -9.3 on arrival. A flight
        // straight up or down does not tilt.
        return -(MathF.Cos(MathF.Atan2(final.Y - initial.Y, final.X - initial.X)) * planeRotationAmount * MathF.Sin(t * MathF.PI * planeRotationTScale));
    }

    public IEnumerator PlayFlyPlaneAnimation(WorldMapEntry destination, float duration)
    {
        isShowcasePlaying = true;
        // Position and scale are both read up front: the scroll soon moves the map, and the bounce
        // sets the plane's scale to zero.
        var initialPosition = worldMapTransform!.AnchoredPosition;
        var plane = planeImage?.SceneObject.RequireRectTransform();
        var planeIdentity = plane?.LocalScale ?? Vector3.One;
        var destinationRect = destination.SceneObject.RequireRectTransform();
        // Not waited for. At the defaults the scroll starts after 0.5 s and the flight after about
        // 1 s; with its extra second the scroll ends about 0.5 s after the landing.
        StartRoutine(MapScrollAnimataion(mapScrollDelay, duration + mapScrollDurationIncrease, destinationRect));
        yield return new WaitForSeconds(initialAnimationDelay);
        ShopSounds.Play(SOUND_FLIGHT);
        if (plane is not null)
        {
            var m = worldMapTransform.AnchoredPosition;
            var (point, arc) = GetLerpPlanePosition(0f, m, m);
            plane.AnchoredPosition = arc - point;
            plane.SceneObject.SetActive(true);
        }
        yield return PlaneBounceAnimation(planeBounceDuration);
        yield return PlaneFlyAnimation(duration, initialPosition, destinationRect, planeIdentity);

        planeImage?.SceneObject.SetActive(false);
        RevealAllNamePlates();
        if (destination.image is not null) StartRoutine(Pulse(destination.image.SceneObject.RequireRectTransform(), entryPulseDuration, 1f, entryPulseSize));
        if (scrollRect is not null) scrollRect.Enabled = true;
        if (destination.nameContainer is { } names)
        {
            names.SceneObject.SetParent(worldMapTransform.SceneObject, keepWorldPosition: true);
            // Last among the map's children, so the destination's name stands over the pins;
            // Fireworks puts its container just beneath.
            names.SceneObject.SetSiblingIndex(worldMapTransform.SceneObject.Children.Count - 1);
        }
        StartRoutine(Fireworks(destination));
        ShopSounds.Play(SOUND_ARRIVAL);
        // The pulse, the fireworks and the tail of the map's scroll may still be running here.
        isShowcasePlaying = false;
    }

    public IEnumerator PlaneBounceAnimation(float duration)
    {
        if (planeImage is null) yield break;
        var rect = planeImage.SceneObject.RequireRectTransform();
        var s = rect.LocalScale;
        rect.LocalScale = Vector3.Zero;
        var elapsed = 0f;
        while (true)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            // Checked before dividing, so a zero duration ends on the first frame and a long last
            // frame still lands on exactly 1.
            var done = elapsed >= duration;
            rect.LocalScale = s * planeBounceScaleCurve.Evaluate(done ? 1f : Math.Clamp(elapsed / duration, 0f, 1f));
            if (done) yield break;
        }
    }

    public IEnumerator PlaneFlyAnimation(float duration, Vector2 initialPosition, RectTransform destination, Vector3 planeIdentity)
    {
        var final = -destination.AnchoredPosition;
        var elapsed = 0f;
        while (true)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            var done = elapsed >= duration;
            FlightStep(done ? 1f : Math.Clamp(elapsed / duration, 0f, 1f), initialPosition, final, planeIdentity);
            if (done) yield break;
        }
    }

    private void FlightStep(float t, Vector2 initial, Vector2 final, Vector3 planeIdentity)
    {
        // The position and its arc follow the eased curve, while the line's fill and the tilt use
        // plain time.
        var (point, arc) = GetLerpPlanePosition(planePositionCurve.Evaluate(t), initial, final);
        if (dottedLineMask is not null) dottedLineMask.FillAmount = t;
        if (planeImage is null) return;
        var plane = planeImage.SceneObject.RequireRectTransform();
        plane.LocalRotation = GetPlaneRotation(t, initial, final);
        // From a pin at (0, 0) to one at (300, 400) the map's halfway point is (-150, -200);
        // negated and lifted by 100, the plane is at (150, 300).
        plane.AnchoredPosition = arc - point;
        var s = planeScaleCurve.Evaluate(t);
        plane.LocalScale = new Vector3(planeIdentity.X * s, planeIdentity.Y * s, 0f);
    }

    public IEnumerator MapScrollAnimataion(float delay, float duration, RectTransform destination)
    {
        if (worldMapTransform is null) yield break;
        // Set before the delay, so a bubble tap during the wait does not start a second scroll.
        isLerpingMap = true;
        scrollRect?.StopMovement();
        var initial = worldMapTransform.AnchoredPosition;
        var final = -destination.AnchoredPosition;
        var elapsed = 0f;
        if (delay > 0f) yield return new WaitForSeconds(delay);
        else yield return null;
        while (true)
        {
            elapsed += Time.DeltaTime;
            var done = elapsed >= duration;
            var c = mapScrollCurve.Evaluate(done ? 1f : Math.Clamp(elapsed / duration, 0f, 1f));
            worldMapTransform.AnchoredPosition = GetLerpPlanePosition(c, initial, final).point;
            // A pin near the edge cannot be centred, so the map stops at its border.
            ClampScrollRectIfNecessary();
            if (done) break;
            yield return null;
        }
        isLerpingMap = false;
    }

    public static IEnumerator Pulse(RectTransform transform, float duration, float minSize, float maxSize)
    {
        var d = maxSize - minSize;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            yield return null;
            var s = (MathF.Sin(Math.Clamp(elapsed / duration, 0f, 1f) * MathF.PI) * d) + minSize;
            transform.LocalScale = new Vector3(s, s, s);
        }
        // Ends at exactly one whatever minSize was, also when a zero duration skips the loop.
        transform.LocalScale = Vector3.One;
    }

    private IEnumerator Fireworks(WorldMapEntry destination)
    {
        if (fireworkContainer is null || worldMapTransform is null) yield break;
        // The map's one container goes off over the airport being shown.
        fireworkContainer.AnchoredPosition = destination.SceneObject.RequireRectTransform().AnchoredPosition;
        fireworkContainer.SceneObject.SetParent(worldMapTransform.SceneObject, keepWorldPosition: true);
        // With 12 children the index is 10, right under the destination's name; the lower bound
        // covers a map with a single child.
        fireworkContainer.SceneObject.SetSiblingIndex(Math.Max(0, worldMapTransform.SceneObject.Children.Count - 2));
        for (var i = 0; i < fireworkCount; i++)
        {
            SpawnFirework();
            yield return new WaitForSeconds(fireworkDelay);
        }
    }

    public void SpawnFirework()
    {
        if (fireworkContainer is null) return;
        var size = fireworkContainer.Rect.Size;
        var random = UniformRandom.Shared;
        var at = new Vector2(random.Range(-0.3f * size.X, 0.3f * size.X), random.Range(-0.3f * size.Y, 0.3f * size.Y));
        // Kept so that OnDestroy can give back the fireworks still out.
        if (Firework.Launch(fireworkPool, fireworkContainer.SceneObject, at) is { } firework) fireworkParticles.Add(firework);
    }
}
