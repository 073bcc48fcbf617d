using Engine.Diagnostics;
using Vantor;

namespace Orvia;

/// <summary>
/// The compensation of a player whose save was too old to read: the store purchases of the old save
/// granted again, and a letter with hard currency (more for paying players) and a time warp that
/// grows with the rank reached.
/// </summary>
public partial class GameStateMigration
{
    public const string MAIL_TITLE_KEY = "save_cleared/mail/title";
    public const string MAIL_BODY_KEY = "save_cleared/mail/body";
    public const int RANKS_PER_TIMEWARP = 5;

    public void CompensateClearedSave()
    {
        var old = GameStateService.saveToMigrate;
        if (old is null)
        {
            Log.Error("[GameStateService] CompensateClearedSave: There is no cleared save to compensate");
            return;
        }
        var transaction = Guid.NewGuid();
        var grants = MigrationUtility.RestoreInAppPurchases(old, transaction);
        var letter = new BasicMailLetter
        {
            titleText = LocalizationSystem.localizer.Localize(MAIL_TITLE_KEY),
            bodyText = LocalizationSystem.localizer.Localize(MAIL_BODY_KEY),
            isUserDeletable = true,
        };
        try
        {
            letter.awardables = CompensationRewards(old, grants);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[GameStateService] Could not build the rewards of the cleared-save letter");
        }
        if (MailSystem.exists) MailSystem.instance!.AddPersistentLetter(letter);
        else Log.Error("[GameStateService] There is no mail system; the cleared-save letter could not be sent");
        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);
    }

    // Both rewards or none: the list is attached only when both texts were read.
    private static List<Awardable> CompensationRewards(PersistentData old, int grants)
    {
        ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables);
        var hardCurrencyKey = grants < 1 ? OrphanConstants.clearedSaveCompensationHC_freeUser : OrphanConstants.clearedSaveCompensationHC_paidUser;
        var hardCurrency = ReadAwardable(variables, hardCurrencyKey);
        var timewarp = ReadAwardable(variables, OrphanConstants.clearedSaveCompensationTimewarp);
        var rank = CompensationUtility.GetPlayerRank(old);
        timewarp.quantity *= Math.Ceiling(rank / (double)RANKS_PER_TIMEWARP);
        return [hardCurrency, timewarp];
    }

    private static Awardable ReadAwardable(IVariableProvider? variables, string key)
    {
        var text = variables?.GetString(key, null);
        if (string.IsNullOrEmpty(text)) throw new InvalidOperationException($"The remote variable \"{key}\" is missing");
        return JsonSerializer.DeserializeObject<Awardable>(text);
    }
}
