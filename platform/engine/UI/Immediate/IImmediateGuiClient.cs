namespace Engine.UI.Immediate;

/// <summary>A component that draws controls with the immediate-mode GUI on every shown frame (developer tools).</summary>
public interface IImmediateGuiClient
{
    void OnImmediateGui(ImmediateGui gui);
}
