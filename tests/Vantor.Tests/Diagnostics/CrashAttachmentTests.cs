/*
 * Checks that secrets are cut out of text and that the log attacher gives crash reports a user id
 * and a redacted log. A recording reporter stands in for the crash service and keeps the
 * attachment provider it is handed. The main test writes a log line with a ticket, lets one frame
 * run so the attacher connects, and then calls the provider as a reporter would at a crash.
 */
using Vantor.Tests.Support;

namespace Vantor.Tests.Diagnostics;

public sealed class CrashAttachmentTests : EngineFixture
{
    private sealed class RecordingReporter : ICrashReporter
    {
        public Func<CrashReport, IReadOnlyList<CrashAttachment>>? provider;
        public bool enabled;
        public List<string> userIDs = [];

        public void SetAttachmentProvider(Func<CrashReport, IReadOnlyList<CrashAttachment>> p) => provider = p;

        public void EnableUnhandledExceptionReporting() => enabled = true;

        public void SetUserID(string userID) => userIDs.Add(userID);
    }

    /// <summary>
    /// The value alone is replaced. Quotes, the ampersand and the comma after it stay, so JSON and
    /// query strings keep their shape, and keys match in JSON, query and plain "name: value" form.
    /// </summary>
    [Theory]
    [InlineData("login with \"sessionTicket\": \"ABC-123\" done", "login with \"sessionTicket\": \"[redacted]\" done")]
    [InlineData("{\"CustomId\":\"dev-42\",\"name\":\"Ann\"}", "{\"CustomId\":\"[redacted]\",\"name\":\"Ann\"}")]
    [InlineData("GET /x?token=s3cr3t&page=2", "GET /x?token=[redacted]&page=2")]
    [InlineData("password: hunter2, user: ann", "password: [redacted], user: ann")]
    [InlineData("nothing secret here", "nothing secret here")]
    public void Secrets_are_removed_and_other_text_is_kept(string text, string expected) =>
        Assert.Equal(expected, SecretRedactor.Redact(text));

    [Fact]
    public void The_attacher_reports_unknown_until_an_id_arrives_and_attaches_the_log_without_secrets()
    {
        var folder = Directory.CreateTempSubdirectory("vantor-crash-").FullName;
        try
        {
            var reporter = new RecordingReporter();
            // The setting is off so that the writer does not open a log of its own; Open below
            // puts the file in the temporary folder.
            var writer = Add<LogWriter>(configure: w => w.enabledOnDevelopment = false);
            writer.Open(DateTime.Now, folder);
            writer.Write(Engine.Diagnostics.LogLevel.Log, "[Login] sessionTicket=TICKET-1 accepted");
            var attacher = Add<AppCenterLogAttacher>(configure: a =>
            {
                a.crashReporter = reporter;
                // Nothing is stored under this key, so the attacher has no id at first and must
                // report "unknown".
                a.userIDKey = "testKindWithNoStoredValue";
                a.includeCurrentSave = false;
            });
            Host.RunFrame();

            Assert.True(reporter.enabled);
            Assert.Equal("unknown", reporter.userIDs.Last());
            // The kind must equal userIDKey for the new id to be passed on to the reporter.
            Messenger.DispatchWithNamedParameters(Identity.MESSAGE_ID_CHANGED, "kind", "testKindWithNoStoredValue", "value", "A1B2");
            Assert.Equal("A1B2", reporter.userIDs.Last());

            // The provider reads the log while the writer still has it open, as it would in a
            // running game.
            var attachments = reporter.provider!(new CrashReport("exception", "boom", DateTime.UtcNow));
            var log = Assert.Single(attachments, a => a.fileName == AppCenterLogAttacher.DeviceLogFileName);
            Assert.Contains("sessionTicket=[redacted] accepted", log.text);
            Assert.DoesNotContain("TICKET-1", log.text);
            // The writer has to let go of its file before the folder is deleted, which an open
            // file can prevent on Windows.
            writer.Dispose();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Without_a_log_writer_no_attachment_is_made()
    {
        var attacher = Add<AppCenterLogAttacher>(configure: a => a.crashReporter = new RecordingReporter());
        Assert.Empty(attacher.AttachLogToError(new CrashReport("exception", "", DateTime.UtcNow)));
    }
}
