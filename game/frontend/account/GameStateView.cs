/*
 * Fills one panel from a save summary in a single pass: Initialize collects the wallet amounts and
 * rank as named values, localizes a text around them for each label, and hands the result to Set,
 * which tolerates labels that are not wired up.
 */
using System.Globalization;
using Engine.Assets;
using Engine.UI;
using Orvia.Backend;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>One side of the save-conflict popup: the save's last-save time, wallet, rank, airport and avatar.</summary>
public class GameStateView : BaseBehaviour
{
    public const string CASH_KEY = "save_conflict_cash";
    public const string DIAMONDS_KEY = "save_conflict_diamonds";
    public const string STARS_KEY = "save_conflict_stars";
    public const string RANK_KEY = "save_conflict_rank";
    public const string AIRPORT_NAME_PREFIX = "airport_name/";
    public const string AVATAR_PATH_PREFIX = "Avatar/";

    public Label? lastSaveLabel;
    public Label? cashLabel;
    public Label? diamondsLabel;
    public Label? starsLabel;
    public Label? rankLabel;
    public Label? airportNameLabel;
    public Image? avatarImage;

    public void Initialize(GameStateLite summary)
    {
        // Cash and stars are read under the default airport's keys, even when the save's current
        // airport, named further down, is another one. Stars are stored in the wallet as
        // "upgrade@" plus the airport id, while diamonds have no airport suffix.
        var numbers = new ShortNumberReplacer
        {
            ["cash"] = summary.wallet["cash@" + GameState.DefaultAirportID],
            ["diamonds"] = summary.wallet[Currency.diamonds],
            ["stars"] = summary.wallet["upgrade@" + GameState.DefaultAirportID],
        };
        var rank = new NumberReplacer { ["rank"] = summary.rank };
        // Without an image, an asset loader or a matching sprite, the avatar is skipped and the
        // image keeps the sprite it had.
        if (avatarImage is not null
            && ServiceProvider.DefaultProvider.TryGetService<IAssetLoader>(out var assets)
            && assets?.LoadAsset<Sprite>(AVATAR_PATH_PREFIX + summary.avatarSpriteName) is { } sprite)
            avatarImage.Sprite = sprite;
        var localizer = LocalizationSystem.localizer;
        // A summary without original data gives null here, which Set turns into a blank label.
        Set(lastSaveLabel, summary.originalData?.lastSaveTimestamp.ToString(CultureInfo.CurrentCulture));
        Set(cashLabel, localizer.Localize(CASH_KEY, numbers));
        Set(diamondsLabel, localizer.Localize(DIAMONDS_KEY, numbers));
        Set(starsLabel, localizer.Localize(STARS_KEY, numbers));
        Set(rankLabel, localizer.Localize(RANK_KEY, rank));
        // The id completes the key, so "1_regional" looks up "airport_name/1_regional".
        Set(airportNameLabel, localizer.Localize(AIRPORT_NAME_PREFIX + summary.currentAirportID));
    }

    private static void Set(Label? label, string? text)
    {
        // Null text clears the label, so no earlier text stays behind.
        if (label is not null) label.Text = text ?? string.Empty;
    }
}
