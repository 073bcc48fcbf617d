namespace Orvia;

/// <summary>The background music's section values: each screen sets its own as it opens.</summary>
public static class BgmConstants
{
    public const float BGM_VALUE_DEFAULT = 0f;
    public const float BGM_VALUE_AIRCRAFT_SCREEN = 0.05f;
    public const float BGM_VALUE_STAFF_SCREEN = 0.1f;
    public const float BGM_VALUE_MAIN_SCREEN = 0.15f;
    public const float BGM_VALUE_MAP_SCREEN = 0.2f;
    public const float BGM_VALUE_WORLD_MAP_SCREEN = 0.25f;
    public const float BGM_VALUE_SHOPS_SCREEN = 0.3f;
    public const float BGM_VALUE_REWARDS = 0.35f;
}
