using Vantor.BackendSupport.PlayFabSupport;

namespace Platform.Services;

/// <summary>
/// The title news a fresh backend starts with: a welcome letter that every new player finds in the
/// mailbox, with a small gift. It has its own GUID, so each player can claim it once. It is important:
/// it opens by itself on the main screen once the player has finished the tutorial.
/// </summary>
public static class LocalTitleNews
{
    public const string WELCOME_NEWS_ID = "welcome";
    public const string WELCOME_LETTER_GUID = "3f6c1b2e-8a4d-4c5e-9b7a-1d2e3f405162";

    public static readonly DateTime welcomeSent = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public const string WELCOME_LETTER = $$"""
        {
          "guid": "{{WELCOME_LETTER_GUID}}",
          "isUserDeletable": true,
          "autoDisplayLocation": "screen_main",
          "dateSent": "2026-01-01T00:00:00Z",
          "localizedTitleStrings": [
            { "language": "", "value": "Welcome to your airport!" },
            { "language": "de", "value": "Willkommen an deinem Flughafen!" },
            { "language": "fr", "value": "Bienvenue dans votre aéroport !" }
          ],
          "localizedBodyStrings": [
            { "language": "", "value": "Thank you for joining us. Build up your terminal, welcome your first flights and watch the runway fill. Here are some diamonds to get you started." },
            { "language": "de", "value": "Schön, dass du da bist. Bau dein Terminal aus, empfange deine ersten Flüge und sieh zu, wie sich die Startbahn füllt. Hier sind ein paar Diamanten für den Anfang." },
            { "language": "fr", "value": "Merci de nous avoir rejoints. Agrandissez votre terminal, accueillez vos premiers vols et regardez la piste se remplir. Voici quelques diamants pour bien démarrer." }
          ],
          "awardables": [ { "kind": "currency", "quantity": 50, "components": ["diamonds"] } ]
        }
        """;

    /// <summary>Puts the welcome letter into the news unless the store already has it.</summary>
    public static void SeedWelcome(IBackendData database)
    {
        if (database.GetTitleNews(LocalCloudScripts.NEWS_SEARCHED_FOR_CLAIMS).Any(item => item.NewsId == WELCOME_NEWS_ID)) return;
        database.AddTitleNews(new TitleNewsItem(WELCOME_NEWS_ID, "Welcome", WELCOME_LETTER, welcomeSent));
    }
}
