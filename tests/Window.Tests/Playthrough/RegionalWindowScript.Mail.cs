using Engine.Scenes;
using Engine.UI.Widgets;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.SceneQuery;

namespace Window.Tests;

/// <summary>
/// The mail: a letter that opens by itself (an important one, the welcome letter among them) is claimed there, or
/// read and closed when it brings nothing; while the mailbox holds a gift or an unread letter, the player opens it
/// from the menu, photographs the list the first time, and claims or reads each letter in turn.
/// </summary>
internal sealed partial class RegionalWindowScript
{
    private const string MailShot = "playthrough-mail.png";

    /// <summary>Letters whose gifts were claimed from their popup.</summary>
    public int lettersClaimed { get; private set; }

    /// <summary>Letters without gifts opened and closed as read.</summary>
    public int lettersRead { get; private set; }

    private static SceneObject? NamedIn(Component? root, string name) =>
        root?.SceneObject.GetComponentsInChildren<Button>().Select(b => b.SceneObject).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    private static bool HasGifts(BasicMailLetter letter) => letter.awardables is { Count: > 0 };

    /// <summary>The letters of the mailbox that still ask for the player: a gift to claim or a text not read yet.</summary>
    private static List<BasicMailLetter> LettersWaiting() =>
        [.. MailPopup.ListedLetters().Where(l => HasGifts(l) || !MailSystem.instance!.IsLetterRead(l))];

    // The letter whose claim was tapped: its answer comes from the backend, and the popup stays until it does.
    private BasicMailLetter? claimTapped;

    /// <summary>A letter popup over the screen: its gifts claimed (once: a player waits for the answer), or, with none, closed once read.</summary>
    private PlayerStep? LetterStep()
    {
        if (Find<MailLetterPopup>() is not { } popup) return null;
        if (popup.state != UIEntityState.visible || popup.letter is not { } letter) return PlayerStep.Wait(5);
        if (ReferenceEquals(letter, claimTapped)) return PlayerStep.Wait(5);
        if (HasGifts(letter) && NamedIn(popup, "Action") is { } claim && OnScreen(claim))
        {
            claimTapped = letter;
            lettersClaimed++;
            AwaitChime($"the letter \"{letter.titleText}\"", RewardItemEvent);
            return Start(claim, 30);
        }
        if (NamedIn(popup, "Close X") is { } close && OnScreen(close))
        {
            lettersRead++;
            return Start(close, 20);
        }
        return PlayerStep.Back();
    }

    /// <summary>From the calm main screen: the mailbox, while it holds a letter for the player.</summary>
    private PlayerStep? MailTripStep() =>
        MailSystem.exists && LettersWaiting().Count > 0 && TripDue("mail") ? StartTrip("the mail", MailTrip()) : null;

    private IEnumerable<PlayerStep> MailTrip()
    {
        foreach (var step in FromMenu("menu/mail")) yield return step;
        if (tripLost) yield break;
        foreach (var step in Await("the mail list", () => Shown<MailPopup>() is not null, 120)) yield return step;
        if (tripLost) yield break;
        yield return PlayerStep.Wait(30);
        if (ShotOnce(MailShot) is { } shot) yield return shot;

        // One letter at a time, newest first, while the list shows one that asks for the player; bounded by the letters there.
        for (var opened = 0; opened < 20 && Shown<MailPopup>() is { } list; opened++)
        {
            var row = list.letters.FirstOrDefault(r => r.IsAlive && r.letter is { } l && (HasGifts(l) || !MailSystem.instance!.IsLetterRead(l)));
            if (row?.letter is not { } letter) break;
            var face = row.SceneObject.FindChild("Row Face");
            if (face is not null && list.SceneObject.GetComponentsInChildren<ScrollRect>().FirstOrDefault() is { } scroll && !OnScreen(face, scroll))
            {
                yield return ScrollTowards(face, scroll);
                continue;
            }
            if (TapOn("the letter's row", face) is not { } open) yield break;
            yield return open;
            foreach (var step in Await("the letter", () => Shown<MailLetterPopup>()?.letter == letter, 90)) yield return step;
            if (tripLost) yield break;
            yield return PlayerStep.Wait(20);
            // Claimed into the reward popup, which is stepped through, or read and closed.
            for (var i = 0; i < 200 && (Find<MailLetterPopup>() is not null || Find<RewardPopup>() is not null); i++)
                yield return Find<RewardPopup>() is { } reward ? RewardStep(reward) : LetterStep() ?? PlayerStep.Wait(5);
            yield return PlayerStep.Wait(10);
        }
        if (Shown<MailPopup>() is { } done)
        {
            if (TapOn("the mail list's close button", NamedIn(done, "Close")) is not { } close) yield break;
            yield return close;
        }
        foreach (var step in Await("the mail list to close", () => Find<MailPopup>() is null, 90)) yield return step;
    }
}
