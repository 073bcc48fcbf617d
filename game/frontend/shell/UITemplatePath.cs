namespace Orvia.Frontend;

/// <summary>
/// Where each entity's template is registered: the shipped records name "UI/" + the entity id, so a
/// screen registers its builder with <c>runtime.Templates.Register(UITemplatePath.Of(UIConstants.screen_shop), Build)</c>.
/// </summary>
public static class UITemplatePath
{
    public const string Prefix = "UI/";

    public static string Of(string entityID) => Prefix + entityID;
}
