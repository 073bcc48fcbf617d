namespace Vantor;

/// <summary>A text file sent with a crash report.</summary>
public sealed record CrashAttachment(string fileName, string text);

/// <summary>What a crash report says happened.</summary>
public sealed record CrashReport(string reason, string details, DateTime timeUtc);

/// <summary>
/// The hosted crash reporter as the app uses it: it asks an attachment provider for files when it
/// prepares a report, reports unhandled exceptions once switched on, and tags reports with a user id.
/// </summary>
public interface ICrashReporter
{
    void SetAttachmentProvider(Func<CrashReport, IReadOnlyList<CrashAttachment>> provider);

    void EnableUnhandledExceptionReporting();

    void SetUserID(string userID);
}
