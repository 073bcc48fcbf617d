using Engine.Assets;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// Base of the game's reward handlers. Besides granting, it tells the reward screens how an item is
/// drawn and named: its widget model, texts, icon, rarity and whether the player already owns it.
/// </summary>
public abstract class TerminalAwardableHandler : BaseAwardableHandler
{
    public const string NumberKey = "number";
    public const string QuantityKey = "quantity";

    /// <summary>Shared by every handler; each text call sets both entries before it localises.</summary>
    public static readonly ShortNumberReplacer numberReplacer = new();

    /// <summary>The same entries for texts that write the number out in full ("+1,500").</summary>
    public static readonly NumberReplacer plainNumberReplacer = new();

    protected TerminalAwardableHandler(AwardableKind kind) : base(kind.ToString())
    {
    }

    public virtual RewardWidgetModel GetRewardWidgetModel(Awardable item)
    {
        var models = FrontendDataSystem.instance?.rewardWidgetModels;
        return models is not null && models.TryGetValue(RewardWidgetModel.GetID(item), out var model) ? model : default;
    }

    public virtual bool IsForAnotherAirport(Awardable item) => false;

    public virtual bool IsOrHasOwned(Awardable item) => false;

    public virtual double GetQuantity(Awardable item) => item.quantity;

    public virtual string? GetNameText(Awardable item) => GetLocalizedText(GetRewardWidgetModel(item).nameLocalizationKey, item);

    public virtual string? GetDescriptionText(Awardable item) => GetLocalizedText(GetRewardWidgetModel(item).descriptionLocalizationKey, item);

    public virtual string? GetQuantityText(Awardable item) =>
        GetLocalizedText(GetRewardWidgetModel(item).quantityLocalizationKey, item)
        ?? LocalizationSystem.localizer.FormatNumber(GetQuantity(item), "F0");

    public virtual RarityModel? GetRarity(Awardable item) => null;

    /// <summary>The front-end rarity of that id, or none.</summary>
    protected static RarityModel? GetFrontendRarity(string? rarityID)
    {
        var models = FrontendDataSystem.instance?.rarityModels;
        return models is not null && !string.IsNullOrEmpty(rarityID) && models.TryGetValue(rarityID, out var model) ? model : null;
    }

    public virtual IEnumerable<string>? Validate(Awardable item) => null;

    public virtual void ReleaseIcon(Awardable item, HashedString? referencer)
    {
    }

    public virtual string GetTooltipLocalizationKey(Awardable item) => $"reward_tooltip/{awardableKind}";

    /// <summary>Loads the widget model's icon and hands it (or none) to the callback.</summary>
    public virtual void GetIcon(Awardable item, HashedString? referencer, Action<Texture?>? callback)
    {
        var path = GetRewardWidgetModel(item).iconPath;
        var loader = AssetLoader.instance;
        if (string.IsNullOrEmpty(path) || loader is null)
        {
            callback?.Invoke(null);
            return;
        }
        loader.LoadAssetAsync<Texture>(path, sprite => callback?.Invoke(sprite));
    }

    public virtual string? GetLocalizedText(string? localizationKey, Awardable item)
    {
        if (string.IsNullOrEmpty(localizationKey)) return null;
        var quantity = GetQuantity(item);
        numberReplacer[NumberKey] = quantity;
        numberReplacer[QuantityKey] = quantity;
        plainNumberReplacer[NumberKey] = quantity;
        plainNumberReplacer[QuantityKey] = quantity;
        return LocalizationSystem.localizer.Localize(localizationKey, numberReplacer, plainNumberReplacer);
    }
}
