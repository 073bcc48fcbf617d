using System.Xml;
using Engine.Diagnostics;

namespace Vantor.Offers;

/// <summary>
/// One limited offer: what it sells (through its factories), when it may be given and stays active
/// (its requirements), when to remind the player, which categories it keeps on cooldown, and its
/// bookkeeping flags. Read from an "Offer" element and written back to one, so a saved offer reloads
/// with its reminders, cooldowns and factories as they were.
/// </summary>
public class Offer : ISerializableToXML
{
    public const string TAG = "Offer";
    public const string ATTRIBUTE_ID = "id";
    public const string ATTRIBUTE_ORC_ID = "orcID";
    public const string ATTRIBUTE_CAN_OVERWRITE = "canOverwrite";
    public const string ATTRIBUTE_CAN_REMIND = "canRemind";
    public const string ATTRIBUTE_DELETE_FROM_REQUIREMENTS = "deleteFromRequirements";
    public const string ATTRIBUTE_DELETE_FROM_PURCHASE = "deleteFromPurchase";
    public const string ATTRIBUTE_BYPASS_COOLDOWNS = "bypassCooldowns";
    public const string ATTRIBUTE_CAN_LAST_CHANCE = "canLastChance";
    public const string ATTRIBUTE_HAS_REMINDED = "hasReminded";
    public const string ATTRIBUTE_ORC_PURCHASABLE = "orcPurchasable";
    public const string ATTRIBUTE_KEY = "key";
    public const string TAG_REQUIREMENTS = "Requirements";
    public const string TAG_INIT_REQUIREMENTS = "InitRequirements";
    public const string TAG_CATEGORY = "Category";
    public const string TAG_DELETE_ALL_OF_CATEGORY = "DeleteAllOfCategory";

    /// <summary>Maps a requirement element's name (its type id, case-sensitive) to its class.</summary>
    public static readonly TypeActivator<XmlRequirement> requirementActivator = new();

    public HashedString? id;

    /// <summary>The cascade the offer came from; a cascade sets it to its own id.</summary>
    public HashedString? orcID;

    public bool canOverwriteSelf;
    public bool canRemindSelf;
    public bool deleteFromInactiveRequirements = true;
    public bool deleteFromPurchase = true;
    public bool canBypassCooldowns;
    public bool canLastChance;

    /// <summary>The purchasable that stands for the offer in purchase statistics and cascade ordering.</summary>
    public HashedString? orcPurchasableID;

    public HashSet<HashedString> categories = [];
    public List<XmlRequirement> requirements = [];

    /// <summary>Checked only until the offer is added; a scalable purchasable factory is one of them.</summary>
    public List<IXmlRequirement> initRequirements = [];

    public List<IFactory<Purchasable>> purchasableFactories = [];
    public List<IFactory<ShopItemModel>> shopItemFactories = [];
    public List<IOfferReminder> reminders = [];
    public List<OffersCooldown> cooldowns = [];

    /// <summary>A reminder of this offer has fallen due; saved, and the shop marks the offer's items while it is set.</summary>
    public bool hasReminded;

    private bool isCheckingRequirements;
    private List<Purchasable>? generatedPurchasables;
    private List<ShopItemModel>? generatedShopItems;

    public List<HashedString> categoriesToRemove = [];

    /// <summary>An empty offer with the defaults of an "Offer" element without attributes.</summary>
    public Offer()
    {
    }

    /// <summary>Reads an "Offer" element. Errors of a child's reader (a reminder without a valid time, say) propagate.</summary>
    public Offer(XmlNode node)
    {
        id = node.GetAttribute(ATTRIBUTE_ID, null);
        orcID = node.GetAttribute(ATTRIBUTE_ORC_ID, null);
        canOverwriteSelf = OfferXml.ReadFlag(node, ATTRIBUTE_CAN_OVERWRITE, canOverwriteSelf);
        canRemindSelf = OfferXml.ReadFlag(node, ATTRIBUTE_CAN_REMIND, canRemindSelf);
        deleteFromInactiveRequirements = OfferXml.ReadFlag(node, ATTRIBUTE_DELETE_FROM_REQUIREMENTS, deleteFromInactiveRequirements);
        deleteFromPurchase = OfferXml.ReadFlag(node, ATTRIBUTE_DELETE_FROM_PURCHASE, deleteFromPurchase);
        canBypassCooldowns = OfferXml.ReadFlag(node, ATTRIBUTE_BYPASS_COOLDOWNS, canBypassCooldowns);
        canLastChance = OfferXml.ReadFlag(node, ATTRIBUTE_CAN_LAST_CHANCE, canLastChance);
        hasReminded = OfferXml.ReadFlag(node, ATTRIBUTE_HAS_REMINDED, hasReminded);
        orcPurchasableID = node.GetAttribute(ATTRIBUTE_ORC_PURCHASABLE, null);

        foreach (XmlNode child in node.ChildNodes)
        {
            if (child is not XmlElement) continue;
            ReadChild(child);
        }

        if (HashedString.IsNullOrEmpty(orcPurchasableID) && purchasableFactories.Count > 0)
            orcPurchasableID = purchasableFactories[0].id;
        if (HashedString.IsNullOrEmpty(orcPurchasableID) && shopItemFactories.Count > 0)
            orcPurchasableID = GetGeneratedShopItems().FirstOrDefault()?.purchasableID ?? string.Empty;
    }

    private void ReadChild(XmlNode child)
    {
        if (OfferXml.NameIs(child, TAG_REQUIREMENTS)) LoadRequirements(child, requirements);
        else if (OfferXml.NameIs(child, TAG_INIT_REQUIREMENTS)) LoadRequirements(child, initRequirements);
        else if (OfferXml.NameIs(child, PurchasableFactory.TAG)) purchasableFactories.Add(new PurchasableFactory(this, (XmlElement)child));
        else if (OfferXml.NameIs(child, ScalablePurchasableFactory.TAG))
        {
            var factory = new ScalablePurchasableFactory(this, (XmlElement)child);
            purchasableFactories.Add(factory);
            initRequirements.Add(factory);
        }
        else if (OfferXml.NameIs(child, ShopItemFactory.TAG)) shopItemFactories.Add(new ShopItemFactory(this, (XmlElement)child));
        else if (OfferXml.NameIs(child, TAG_CATEGORY))
        {
            if (child.GetAttribute(ATTRIBUTE_KEY, null) is { Length: > 0 } key) categories.Add(key);
        }
        else if (OfferXml.NameIs(child, TAG_DELETE_ALL_OF_CATEGORY))
        {
            if (child.GetAttribute(ATTRIBUTE_KEY, null) is { Length: > 0 } key) categoriesToRemove.Add(key);
        }
        else if (OfferXml.NameIs(child, RemindAtRelative.TAG)) reminders.Add(new RemindAtRelative(child));
        else if (OfferXml.NameIs(child, RemindAtRelativeContinuous.TAG)) reminders.Add(new RemindAtRelativeContinuous(child));
        else if (OfferXml.NameIs(child, OffersCooldownContinuous.TAG)) cooldowns.Add(new OffersCooldownContinuous(child));
        else if (OfferXml.NameIs(child, OffersCooldownRelative.TAG)) cooldowns.Add(new OffersCooldownRelative(child));
        // Anything else is not the offer's and is ignored.
    }

    /// <summary>Some factory could not be read in full; such an offer is never met and cannot be saved.</summary>
    public bool isMalformed => purchasableFactories.Any(f => f.isMalformed) || shopItemFactories.Any(f => f.isMalformed);

    public bool areAllRequirementsMet => AreRequirementsMet(false);

    /// <summary>Only the deadline rules fail, and the offer may have a last chance.</summary>
    public bool isLastChance => canLastChance && !AreRequirementsMet(false) && AreRequirementsMet(true);

    /// <summary>
    /// The offer may be given now: its requirements hold, none of its categories is on cooldown
    /// (unless it bypasses cooldowns), and it may stand beside, or remind, an active offer of its id.
    /// </summary>
    public bool canGiveOffer
    {
        get
        {
            if (!AreRequirementsMet(false)) return false;
            var service = OfferService.exists ? OfferService.instance : null;
            if (!canBypassCooldowns && service is not null && service.AreCategoriesOnCooldown(categories)) return false;
            return canOverwriteSelf || canRemindSelf || service?.FindActiveOffer(id) is null;
        }
    }

    /// <summary>
    /// Every init requirement and requirement holds; with <paramref name="lastChanceOnly"/> the deadline
    /// rules are skipped. Every requirement is asked, also after one failed, since relative rules fix
    /// their start on their first question.
    /// </summary>
    public virtual bool AreRequirementsMet(bool lastChanceOnly)
    {
        // A requirement that leads back to this offer gets "not met" instead of recursing.
        if (isCheckingRequirements) return false;
        isCheckingRequirements = true;
        try
        {
            if (isMalformed) return false;
            var met = true;
            foreach (var requirement in initRequirements)
                met &= requirement.isSatisfied;
            foreach (var requirement in requirements)
            {
                if (lastChanceOnly && IsRequirementLastChanceExempt(requirement)) continue;
                met &= requirement.isSatisfied;
            }
            return met;
        }
        finally
        {
            isCheckingRequirements = false;
        }
    }

    /// <summary>The deadline rules: what may fail while the offer has its last chance.</summary>
    public virtual bool IsRequirementLastChanceExempt(XmlRequirement requirement) =>
        requirement is NoLaterThanAbsolute or NoLaterThanRelative;

    /// <summary>The first due reminder, or none; finding one marks the offer as reminded.</summary>
    public IOfferReminder? GetReadyReminder()
    {
        foreach (var reminder in reminders)
        {
            if (!reminder.shouldRemind) continue;
            hasReminded = true;
            return reminder;
        }
        return null;
    }

    public bool IsReadyForReminder() => GetReadyReminder() is not null;

    /// <summary>Removes every due reminder and answers how many went.</summary>
    public int ConsumeReadyReminders() => reminders.RemoveAll(r => r.shouldRemind);

    /// <summary>
    /// Once its purchasables are built, the offer is for exactly those objects; before that, for the
    /// purchasable that stands for it.
    /// </summary>
    public virtual bool IsOfferForPurchasable(Purchasable? purchasable)
    {
        if (purchasable is null) return false;
        if (generatedPurchasables is { Count: > 0 } built) return built.Any(p => ReferenceEquals(p, purchasable));
        return !HashedString.IsNullOrEmpty(orcPurchasableID) && purchasable.id == orcPurchasableID;
    }

    public virtual bool ShouldRevokeFromPurchase(Purchasable? purchase) => deleteFromPurchase && IsOfferForPurchasable(purchase);

    /// <summary>The service added the offer: it clears the categories it replaces, and its init checks are done.</summary>
    public virtual void OnOfferAdded()
    {
        if (OfferService.exists)
            foreach (var key in categoriesToRemove) OfferService.instance!.RevokeOffers(key);
        initRequirements.Clear();
    }

    /// <summary>The factories' purchasables, built on the first call and kept.</summary>
    public IEnumerable<Purchasable> GetGeneratedPurchasables()
    {
        Factory.LazilyConstruct(purchasableFactories, ref generatedPurchasables);
        return generatedPurchasables!;
    }

    /// <summary>The factories' purchasables (built on the first call, as above) as a list, walked without an enumerator.</summary>
    internal IReadOnlyList<Purchasable> GeneratedPurchasableList
    {
        get
        {
            Factory.LazilyConstruct(purchasableFactories, ref generatedPurchasables);
            return generatedPurchasables!;
        }
    }

    /// <summary>Whether the factories' purchasables (built on the first call, as above) hold one of that id.</summary>
    public bool GeneratesPurchasable(HashedString id)
    {
        Factory.LazilyConstruct(purchasableFactories, ref generatedPurchasables);
        var built = generatedPurchasables!;
        for (var i = 0; i < built.Count; i++)
            if (built[i].id == id) return true;
        return false;
    }

    /// <summary>The factories' shop items, built on the first call and kept.</summary>
    public IEnumerable<ShopItemModel> GetGeneratedShopItems()
    {
        Factory.LazilyConstruct(shopItemFactories, ref generatedShopItems);
        return generatedShopItems!;
    }

    /// <summary>The "Offer" element; a malformed offer cannot be written.</summary>
    public virtual XmlNode ToXml(XmlDocument document)
    {
        if (isMalformed) throw new InvalidOperationException("Malformed Offer");
        var element = document.CreateElement(TAG);
        element.SetAttribute(ATTRIBUTE_ID, id?.originalString ?? string.Empty);
        element.SetAttribute(ATTRIBUTE_ORC_ID, orcID?.originalString ?? string.Empty);
        element.SetAttribute(ATTRIBUTE_CAN_OVERWRITE, OfferXml.FormatFlag(canOverwriteSelf));
        element.SetAttribute(ATTRIBUTE_CAN_REMIND, OfferXml.FormatFlag(canRemindSelf));
        element.SetAttribute(ATTRIBUTE_DELETE_FROM_REQUIREMENTS, OfferXml.FormatFlag(deleteFromInactiveRequirements));
        element.SetAttribute(ATTRIBUTE_DELETE_FROM_PURCHASE, OfferXml.FormatFlag(deleteFromPurchase));
        element.SetAttribute(ATTRIBUTE_BYPASS_COOLDOWNS, OfferXml.FormatFlag(canBypassCooldowns));
        element.SetAttribute(ATTRIBUTE_CAN_LAST_CHANCE, OfferXml.FormatFlag(canLastChance));
        if (hasReminded) element.SetAttribute(ATTRIBUTE_HAS_REMINDED, OfferXml.FormatFlag(true));
        element.SetAttributeIfNotNull(ATTRIBUTE_ORC_PURCHASABLE, orcPurchasableID?.originalString);

        XmlSerializer.SerializeObjects(element, reminders);
        var requirementsElement = element.AddChild(TAG_REQUIREMENTS);
        XmlSerializer.SerializeObjects(requirementsElement, requirements);
        XmlSerializer.SerializeObjects(element, cooldowns);
        foreach (var category in categories) element.AddChild(TAG_CATEGORY).SetAttribute(ATTRIBUTE_KEY, category.originalString);
        foreach (var key in categoriesToRemove) element.AddChild(TAG_DELETE_ALL_OF_CATEGORY).SetAttribute(ATTRIBUTE_KEY, key.originalString);
        XmlSerializer.SerializeObjects(element, purchasableFactories);
        XmlSerializer.SerializeObjects(element, shopItemFactories);
        return element;
    }

    public override string ToString() => $"{orcID}:{id}";

    /// <summary>
    /// Reads the requirement elements under <paramref name="requirementsNode"/> into the list, each
    /// created by its element name. A name no class carries (type ids are case-sensitive), or a
    /// requirement nested deeper than <see cref="OfferXml.MaxRequirementDepth"/>, becomes a requirement
    /// that is never met, so the offer is held back rather than given without the check.
    /// </summary>
    public static void LoadRequirements<T>(XmlNode requirementsNode, List<T> list) where T : class, IXmlRequirement
    {
        var tooDeep = OfferXml.ElementDepth(requirementsNode, OfferXml.MaxRequirementDepth) >= OfferXml.MaxRequirementDepth;
        foreach (XmlNode child in requirementsNode.ChildNodes)
        {
            if (child is not XmlElement) continue;
            if (tooDeep)
            {
                Log.Error($"[Offer] Requirement \"{child.Name}\" nests deeper than {OfferXml.MaxRequirementDepth} levels and is never met");
                if (new UnknownRequirement() is T stand) list.Add(stand);
                continue;
            }
            if (requirementActivator.CreateInstance(child.Name, child) is T requirement)
            {
                list.Add(requirement);
                continue;
            }
            if (new UnknownRequirement() is T unknown) list.Add(unknown);
            Log.Error("[Offer] Could not find requirement type \"" + child.Name + "\". Keep in mind that requirement types are case sensitive");
        }
    }
}
