namespace Vantor;

/// <summary>Work deferred until the player's attention is free.</summary>
public delegate void AttentionAction();
