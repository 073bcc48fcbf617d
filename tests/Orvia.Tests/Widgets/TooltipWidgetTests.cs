/*
 * Checks two tooltip pieces: a spawner that finds its template through an asset path, and the
 * wallet tooltip that writes its own hourly rates. The first test registers a template and creates
 * spawners with a good, an unknown and no path; the second puts texts in the shared localizer and
 * reads the labels.
 */
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Orvia.Frontend;
using Vantor;
using Vantor.UI;

namespace Orvia.Tests.Widgets;

public sealed class TooltipWidgetTests : WidgetScene
{
    /// <summary>
    /// The key a template is registered under: the part of the asset path after Resources/, without
    /// its extension.
    /// </summary>
    private const string TemplatePath = "UI/Tooltips/wallet";

    [Fact]
    public void A_weak_reference_builds_its_template_from_the_path_and_reports_a_missing_or_empty_one()
    {
        Engine.Host.Runtime.Templates.Register(TemplatePath, () =>
        {
            var obj = UIObject.Create("Wallet Tooltip");
            obj.AddComponent<Tooltip>();
            return obj;
        });
        var found = Create<TooltipSpawnerWeakReference>(s => s.tooltipReference = "Assets/Art/Resources/UI/Tooltips/wallet.prefab");
        Assert.NotNull(found.tooltip);
        // The tooltip is built as soon as the spawner is created but stays inactive.
        Assert.False(found.tooltip!.SceneObject.ActiveSelf);

        var missing = Create<TooltipSpawnerWeakReference>(s => s.tooltipReference = "Assets/Resources/UI/Tooltips/none.prefab");
        Assert.Null(missing.tooltip);
        Assert.True(Log.Contains("[TooltipSpawnerWeakReference] Unable to find asset at path \"Assets/Resources/UI/Tooltips/none.prefab\"", LogLevel.Error));

        // With no reference set, the spawner logs a different error from the one for a path that
        // leads nowhere.
        Create<TooltipSpawnerWeakReference>();
        Assert.True(Log.Contains("[TooltipSpawnerWeakReference] Trying to initialize with a null path", LogLevel.Error));
    }

    [Fact]
    public void The_wallet_tooltip_writes_the_airports_hourly_rates_and_ignores_the_given_text()
    {
        LocalizationSystem.localizer.localizationLookup["wallet_tooltip_cash_per_hour"] = "<shortnumber key=airport_cash_per_hour format=0.##> cash";
        LocalizationSystem.localizer.localizationLookup["wallet_tooltip_customer_per_hour"] = "<shortnumber key=airport_customer_per_hour format=0.##> people";
        LocalizationSystem.localizer.localizationLookup[ShortNumberReplacer.DefaultLocalizationKey] = "{number}{numberSpace}{numberName}";
        var cash = Create<Label>();
        var customers = Create<Label>();
        var tooltip = Create<TooltipWallet>(t =>
        {
            t.cashPerHourText = new AnyTextLabel(cash);
            t.customerPerHourText = new AnyTextLabel(customers);
        });
        // The argument must not reach either label: both show the airport's rates, which are 0 in
        // this scene.
        tooltip.ReplaceTooltipLabel("ignored");
        Assert.Equal("0 cash", cash.Text);
        Assert.Equal("0 people", customers.Text);
        // The localizer is reached statically, so these texts would otherwise remain after the
        // test.
        LocalizationSystem.localizer.localizationLookup.Remove("wallet_tooltip_cash_per_hour");
        LocalizationSystem.localizer.localizationLookup.Remove("wallet_tooltip_customer_per_hour");
    }
}
