namespace Vantor.GDPR;

/// <summary>The argument of <see cref="GDPRService.OnAskToForgetValueChanged"/>: the change itself is the news.</summary>
public sealed class GDPREventArgs : EventArgs
{
}
