namespace Vantor.Achievements;

/// <summary>What the achievement service is built with: the awarder and the asset loader from the registry, and its static data's id.</summary>
public class AchievementServiceConfiguration
{
    public const string DEFAULT_JSON_FILE_PATH = "StaticData/Achievements";

    [Service]
    public IAwarder? AwardableService;

    [Service]
    public IAssetLoader? AssetLoaderService;

    public string JsonFilePath = DEFAULT_JSON_FILE_PATH;
}
