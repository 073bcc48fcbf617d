using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;

namespace Orvia.Frontend;

/// <summary>Passes the run button's press, release and hover to its card: the cycle starts on a release over the button.</summary>
public class RunButtonRelay : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public OwnedFacilityView? card;
    public Button? button;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (button is { } b && !b.IsInteractable()) return;
        card?.MouseOnEnter();
        card?.DepressButton();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (button is { } b && !b.IsInteractable()) return;
        card?.Run();
    }

    public void OnPointerEnter(PointerEventData eventData) => card?.MouseOnEnter();

    public void OnPointerExit(PointerEventData eventData) => card?.MouseOnExit();
}
