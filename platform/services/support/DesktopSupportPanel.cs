using System.Globalization;
using System.Text;
using Engine.Device;
using Engine.Diagnostics;
using Vantor;

namespace Platform.Services;

/// <summary>
/// The desktop stand-in for the ticket form: opening writes the ticket it would have sent, with its
/// hidden fields, to "HelpDesk/tickets.txt" in the data folder and to the log.
/// </summary>
public sealed class DesktopSupportPanel : DesktopHelpDeskPanel, IHelpDeskSupportPanel
{
    public const string FolderName = "HelpDesk";
    public const string FileName = "tickets.txt";

    private IReadOnlyDictionary<long, string> hiddenFields = new Dictionary<long, string>();

    public static string TicketFilePath => Path.Combine(ApplicationInfo.PersistentDataPath, FolderName, FileName);

    public void SetHiddenFields(IReadOnlyDictionary<long, string> fields) => hiddenFields = new Dictionary<long, string>(fields);

    public override void Open()
    {
        base.Open();
        var ticket = new StringBuilder();
        ticket.Append(CultureInfo.InvariantCulture, $"Ticket {DateTime.UtcNow:O}\n");
        foreach (var (id, value) in hiddenFields) ticket.Append(CultureInfo.InvariantCulture, $"  {id}: {value}\n");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(TicketFilePath)!);
            File.AppendAllText(TicketFilePath, ticket.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[DesktopSupportPanel] Could not write the ticket file: {e.Message}");
        }
        Log.Info($"[DesktopSupportPanel] Ticket with {hiddenFields.Count} hidden fields written to {TicketFilePath}\n{ticket.ToString().TrimEnd()}");
    }
}
