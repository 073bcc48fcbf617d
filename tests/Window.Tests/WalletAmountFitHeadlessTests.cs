using System.Text.RegularExpressions;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests;

/// <summary>
/// The main screen's wallet pills with balances far past what a 64-bit integer holds, up to the largest the
/// wallet keeps (it caps an overflow at the largest finite double): each is written short, a few digits and
/// a name, on one line inside its pill.
/// </summary>
[Collection(StartSceneCollection.Name)]
public partial class WalletAmountFitHeadlessTests
{
    private const float Tolerance = 0.01f;

    public static TheoryData<double> HugeBalances => new() { 1e18, 9223372036854775808d, 1e100, 1e300, double.MaxValue };

    [GeneratedRegex(@"^\d{1,3}(\.\d{1,2})? ?[A-Za-z]+$")]
    private static partial Regex ShortForm();

    [Theory]
    [MemberData(nameof(HugeBalances))]
    public void Every_wallet_pill_writes_a_huge_balance_short_inside_its_box(double balance)
    {
        HeadlessMainScreen.Run((host, _) =>
        {
            var widgets = EngineObject.FindObjectsOfType<OrviaWalletWidget>().ToList();
            Assert.Equal(4, widgets.Count);
            foreach (var widget in widgets) GameState.current.wallet[widget.currencyID!] = balance;
            host.RunFrames(2);

            var misfits = new List<string>();
            foreach (var widget in widgets)
            {
                var label = (Label)widget.label!.component!;
                label.ForceLayout();
                var text = label.Text;
                var box = label.SceneObject.RequireRectTransform().Rect.Size;
                var lines = label.Layout.Lines;
                var where = $"{widget.SceneObject.Name} at {balance:R}: \"{text}\"";
                if (!ShortForm().IsMatch(text)) misfits.Add($"{where} is not a short amount with a name");
                if (lines.Count != 1) misfits.Add($"{where} takes {lines.Count} lines");
                foreach (var line in lines)
                {
                    if (line.Left < -Tolerance || line.Left + line.Width > box.X + Tolerance) misfits.Add($"{where} runs out of the {box.X} wide box");
                    if (line.Top < -Tolerance || line.Bottom > box.Y + Tolerance) misfits.Add($"{where} runs out of the {box.Y} high box ({line.Top}..{line.Bottom})");
                }
            }
            Assert.True(misfits.Count == 0, string.Join("\n", misfits));
        });
    }
}
