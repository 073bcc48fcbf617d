/*
 * Checks the desktop services by running them and reading what they return, log or leave on disk.
 * xUnit builds a new instance of the class per test, so the constructor gives a test its own
 * temporary data folder and Dispose puts the earlier path back. The data path is static state, and
 * so is the default service registry that the analytics test swaps, so both have to be restored or
 * later tests in the process would see the changed values. The crash tests share one order of
 * calls: set up the reporter, enable reporting, then call Report and inspect the folder it
 * returns.
 */
using Engine.Device;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Platform.Services;
using Vantor;

namespace Window.Tests;

/// <summary>The desktop's stand-ins for the URL opener, the help desk and the crash reporter.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class DesktopServicesTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this reads the path before the
    /// constructor replaces it.
    /// </summary>
    private readonly string previousData = ApplicationInfo.PersistentDataPath;
    private readonly string data = Directory.CreateTempSubdirectory("orvia-services-").FullName;

    public DesktopServicesTests() => ApplicationInfo.PersistentDataPath = data;

    /// <summary>
    /// xUnit calls this after the test, also when it failed. The path goes back first, so the
    /// setting does not point at a deleted folder.
    /// </summary>
    public void Dispose()
    {
        ApplicationInfo.PersistentDataPath = previousData;
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Both links hold characters a shell would act on: the semicolon would start a second command
    /// and the dollar form would run a substitution. They must come through as plain text.
    /// </summary>
    [Theory]
    [InlineData("https://orvia.example/help?q=a;rm -rf ~")]
    [InlineData("mailto:support@orvia.example?subject=$(reboot)")]
    public void A_url_is_handed_to_the_opener_as_one_argument_without_a_shell(string url)
    {
        var start = DesktopUrlOpener.StartInfo(url);
        Assert.False(start.UseShellExecute);
        // The link is compared as the last argument, so the opener may put options of its own
        // before it. Equality with the whole string shows that it was neither split nor quoted.
        Assert.Equal(url, start.ArgumentList[^1]);
        Assert.DoesNotContain(start.FileName, new[] { "sh", "bash", "cmd.exe", "powershell" });
    }

    [Fact]
    public void The_desktop_bridge_declines_what_the_desktop_lacks_and_opens_only_checked_links()
    {
        var bridge = new DesktopDeviceBridge();
        Assert.False(bridge.OpenRateUsModal());
        Assert.False(bridge.OpenWebView("https://orvia.example/"));
        Assert.False(bridge.Vibrate());
        Assert.Null(bridge.GetNetworkOperatorName());
        // The two schemes show both answers of the check: an https link is accepted, a custom
        // scheme is declined.
        Assert.True(bridge.CanOpenUri("https://orvia.example/"));
        Assert.False(bridge.CanOpenUri("orvia-debug://cheat"));
    }

    [Fact]
    public void The_analytics_stand_ins_are_registered_for_the_process_and_write_to_the_data_folder()
    {
        // Kept for the finally block, because the registry is swapped for the whole process and
        // must come back even if an assert throws.
        var previous = ServiceProvider.DefaultProvider;
        try
        {
            ServiceProvider.DefaultProvider = new ServiceProvider();
            Orvia.Desktop.Boot.DesktopServices.RegisterProcessServices(null);
            var sdk = ServiceProvider.DefaultProvider.GetService<Vantor.Analytics.Publisher.IPublisherAnalytics>();
            var attribution = ServiceProvider.DefaultProvider.GetService<Vantor.Analytics.Attribution.IAttributionService>();
            // A framework reset makes a new registry: the next boot registers the same services again.
            ServiceProvider.DefaultProvider = new ServiceProvider();
            Orvia.Desktop.Boot.DesktopServices.RegisterProcessServices(null);

            // The registry is a new object, so getting the same instances back means the services
            // outlive the registry they were first put in. A second set of instances would fail
            // here.
            Assert.Same(sdk, ServiceProvider.DefaultProvider.GetService<Vantor.Analytics.Publisher.IPublisherAnalytics>());
            Assert.Same(attribution, ServiceProvider.DefaultProvider.GetService<Vantor.Analytics.Attribution.IAttributionService>());
            // The file is read straight after the call, so the event has to be on disk by the time
            // NewPlayer returns.
            sdk.NewPlayer(new Dictionary<string, object?> { ["airport"] = "1_regional" });
            Assert.Contains("\"name\":\"newPlayer\"", File.ReadAllText(Path.Combine(data, "Analytics", "events.jsonl")));
        }
        finally
        {
            ServiceProvider.DefaultProvider = previous;
        }
    }

    [Fact]
    public void The_support_form_writes_the_ticket_it_would_send_to_a_file_and_the_log()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var panel = new SceneObject("Support").AddComponent<DesktopSupportPanel>();
        panel.SetHiddenFields(new Dictionary<long, string> { [360001] = "26", [360002] = "1A" });
        panel.Open();

        // Read before any frame has run: Open itself must write the ticket, with the hidden fields
        // as "id: value" lines.
        var ticket = File.ReadAllText(DesktopSupportPanel.TicketFilePath);
        Assert.Contains("360001: 26", ticket);
        Assert.Contains("360002: 1A", ticket);
        Assert.True(log.Contains("[DesktopSupportPanel] Ticket with 2 hidden fields written to"));
        Assert.True(panel.isOpen);
        // The panel is still open when Open returns and closes during the next frame, so callers
        // that poll isOpen get to see it open once.
        host.RunFrame();
        Assert.False(panel.isOpen);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void A_logged_exception_becomes_a_report_folder_without_secrets()
    {
        using var log = new LogCapture();
        using var reporter = new DesktopCrashReporter();
        reporter.SetUserID("A1B2");
        // The attachment's name becomes the file name inside the report folder, and its text is
        // expected there unchanged.
        reporter.SetAttachmentProvider(_ => [new CrashAttachment("device-log.txt", "<Log> ok")]);
        reporter.EnableUnhandledExceptionReporting();

        var folder = reporter.Report(new CrashReport("exception", "[Login] failed with sessionTicket=SECRET-9", DateTime.UtcNow));

        Assert.NotNull(folder);
        var report = File.ReadAllText(Path.Combine(folder!, "report.txt"));
        Assert.Contains("user: A1B2", report);
        Assert.DoesNotContain("SECRET-9", report);
        Assert.Equal("<Log> ok", File.ReadAllText(Path.Combine(folder!, "device-log.txt")));
        Assert.True(log.Contains("[DesktopCrashReporter] Crash report with 1 attachments written to"));
    }

    [Fact]
    public void Only_the_newest_reports_are_kept_across_runs()
    {
        using var log = new LogCapture();
        // Twelve folders named for days 01 to 12, with two-digit days so that ordinal name order
        // is also age order.
        var old = Enumerable.Range(1, 12).Select(day => Path.Combine(DesktopCrashReporter.ReportFolder, $"202601{day:D2}-120000-000-000")).ToList();
        foreach (var folder in old) Directory.CreateDirectory(folder);
        using var reporter = new DesktopCrashReporter { maximumKeptReports = 10 };
        reporter.EnableUnhandledExceptionReporting();

        var written = reporter.Report(new CrashReport("exception", "boom", DateTime.UtcNow));

        var kept = Directory.GetDirectories(DesktopCrashReporter.ReportFolder).Order(StringComparer.Ordinal).ToList();
        // Twelve old folders and the new one make 13. With a limit of 10 the three oldest go, so
        // days 04 to 12 stay and the new folder follows as the tenth. The whole list is compared,
        // so the report folder must hold nothing else, and the new name must sort after the old
        // ones.
        Assert.Equal([.. old.Skip(3), written!], kept);
    }

    [Fact]
    public void A_fault_repeated_every_frame_writes_only_the_first_reports()
    {
        using var log = new LogCapture();
        using var reporter = new DesktopCrashReporter { maximumReportsPerRun = 2 };
        reporter.EnableUnhandledExceptionReporting();
        // ToList makes the five calls run here, in order. Past the limit of 2 Report returns null
        // instead of a folder, so five calls leave two non-null results.
        var folders = Enumerable.Range(0, 5).Select(i => reporter.Report(new CrashReport("exception", $"boom {i}", DateTime.UtcNow))).ToList();
        Assert.Equal(2, folders.Count(f => f is not null));
    }
}
