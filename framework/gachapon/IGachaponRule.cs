namespace Vantor;

/// <summary>
/// A rule that gachapon data puts in the rule lists of models, source options and stack models. The
/// flags tell the draw engine where the rule takes part; a modifiable rule also reworks the pool.
/// </summary>
public interface IGachaponRule
{
    /// <summary>Whether the rule accepts the pull context, usually judging its newest item.</summary>
    bool IsValid(IGachaponPullData data);

    bool IsSourceRule();

    bool IsStackRule();

    bool IsItemRule();

    bool IsModifiableRule();

    /// <summary>For a modifiable rule, a dictionary holding the reworked pool under "items"; none for the others.</summary>
    SmartDictionary? Modify(IGachaponPullData data);
}
