namespace Vantor.UI;

/// <summary>
/// The okay, yes/no and wait popup. Its texts come from the spawn arguments, each one falling back to
/// the template's own text; the player's answer is in <see cref="result"/> when the popup is destroyed.
/// </summary>
public class SimplePopup : UIEntityView
{
    public const string PARAM_TITLE_LABEL = "PARAM_TITLE";
    public const string PARAM_BODY_LABEL = "PARAM_DESC";
    public const string PARAM_YES_OKAY_LABEL = "PARAM_YES_OKAY";
    public const string PARAM_NO_CANCEL_LABEL = "PARAM_NO_CANCEL";

    public AnyTextLabel? titleLabel;
    public AnyTextLabel? bodyLabel;
    public AnyTextLabel? yesOkayLabel;
    public AnyTextLabel? noCancelLabel;

    /// <summary>True for yes or okay, false for no, cancel or a popup closed any other way.</summary>
    public bool result;

    protected override void OnStart()
    {
        var args = arguments;
        Fill(titleLabel, args, PARAM_TITLE_LABEL);
        Fill(bodyLabel, args, PARAM_BODY_LABEL);
        Fill(yesOkayLabel, args, PARAM_YES_OKAY_LABEL);
        Fill(noCancelLabel, args, PARAM_NO_CANCEL_LABEL);
    }

    private static void Fill(AnyTextLabel? label, SmartDictionary args, string key)
    {
        var text = args.GetValue<string?>(key, null) ?? label?.text;
        if (label) label!.text = text;
    }

    /// <summary>Bound to the popup's buttons: keeps the answer and closes with the out-transition.</summary>
    public void ReturnResult(bool playerChoice)
    {
        result = playerChoice;
        Despawn(true);
    }
}
