/*
 * Builds the cleared-save popup from its registered template and steps frames to see when its
 * close button becomes usable. The same count must hold at normal and at zero time scale.
 */
using Engine.Scenes;
using Engine;
using Engine.UI.Widgets;
using Orvia.Frontend;
using Orvia.Tests.Support;

namespace Orvia.Tests.Backend;

/// <summary>The cleared-save notice keeps its okay button locked for four seconds of real time.</summary>
public sealed class ClearedSavePopupTests : IDisposable
{
    private readonly EngineScope scope = new();

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_close_button_unlocks_after_four_seconds_of_real_time_whatever_the_time_scale(float timeScale)
    {
        var templates = scope.Host.Runtime.Templates;
        SimplePopupTemplates.Register(templates);
        Assert.True(templates.TryGet(UITemplatePath.Of(UIConstants.popup_save_cleared), out var build));
        var popup = build().GetComponent<ClearedSavePopup>()!;
        var close = popup.closeButton!;
        Time.TimeScale = timeScale;

        // At sixty frames a second, 180 frames make three seconds; the next 62 reach four seconds
        // plus two spare frames.
        scope.Host.RunFrames(60 * 3);
        Assert.False(close.Interactable);
        scope.Host.RunFrames(60 * 1 + 2);

        Assert.True(close.Interactable);
    }

    public void Dispose()
    {
        // The time scale is static and would carry over into later tests.
        Time.TimeScale = 1f;
        scope.Dispose();
    }
}
