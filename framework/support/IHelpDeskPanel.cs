namespace Vantor;

/// <summary>A help-desk panel: it opens on request, and is open while <see cref="isOpen"/> holds.</summary>
public interface IHelpDeskPanel
{
    bool isOpen { get; }

    void Open();
}

/// <summary>The help desk's ticket form; tickets carry hidden fields (field id → text) that the player does not see.</summary>
public interface IHelpDeskSupportPanel : IHelpDeskPanel
{
    void SetHiddenFields(IReadOnlyDictionary<long, string> fields);
}
