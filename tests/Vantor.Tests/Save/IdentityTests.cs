/*
 * Checks how the ids of device, account and session are made, stored and announced, and how the
 * account history follows the account id. Identity is static and keeps lasting ids in
 * DeviceSettings.Shared, so tests compare its answers with a second DeviceSettings opened on the
 * same file. The test object observes id changes from its constructor on, and the order in its
 * list is the order of the messages.
 */
using Engine.Device;
using Vantor.Tests.Support;

namespace Vantor.Tests.Save;

public class IdentityTests : EngineFixture, IMessageObserver
{
    /// <summary>
    /// Starts empty for each test, since xUnit creates a new instance of the class per test case.
    /// </summary>
    private readonly List<(string Kind, string? Value)> changes = [];

    public IdentityTests() => Messenger.RegisterObserver(Identity.MESSAGE_ID_CHANGED, this, p =>
        changes.Add((p.GetValue<HashedString?>(Identity.PARAM_KIND, null)!.originalString, p.GetValue<string?>(Identity.PARAM_VALUE, null))));

    [Fact]
    public void TheDeviceIdIsMadeOnceStoredAndAnnouncedOnce()
    {
        // The first read creates the id. The pattern below is that of a random, version 4 UUID,
        // and the second read must neither make nor announce another.
        var id = Identity.deviceID;

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", id);
        Assert.Equal(id, Identity.deviceID);
        Assert.Equal([("deviceID", id)], changes);
        Assert.Equal(id, new DeviceSettings(DeviceSettings.Shared.FilePath).GetString("Identity:deviceID"));
        // The id must not appear in any log line.
        Assert.DoesNotContain(Log.Sink.Lines, l => l.Message.Contains(id, StringComparison.Ordinal));
    }

    [Fact]
    public void EveryInstallationGetsItsOwnRandomId()
    {
        var first = Identity.deviceID;
        // Another settings file plays the part of a second installation. A new id shows that
        // Identity takes it from the current settings and holds no copy of its own.
        DeviceSettings.Shared = new DeviceSettings(Data.File("other-install.json"));

        Assert.NotEqual(first, Identity.deviceID);
    }

    [Fact]
    public void TheCloudIdIsNeverMadeAndANonEmptyOneIsRememberedAsTheLast()
    {
        Assert.Null(Identity.cloudUserID);
        Assert.Empty(changes);

        // An empty id is stored and announced like any other but does not become the last non-null
        // one. "A1" causes two messages, the account id first.
        Identity.cloudUserID = "";
        Assert.Equal([("cloudUserID", "")], changes);
        Assert.Equal("", Identity.GetID("cloudUserID"));
        Assert.Null(Identity.lastNonNullCloudUserID);

        Identity.cloudUserID = "A1";
        Assert.Equal([("cloudUserID", ""), ("cloudUserID", "A1"), ("lastNonNullCloudUserID", "A1")], changes);
        Assert.Null(Identity.GetID("neverSeen"));
    }

    /// <summary>
    /// The digit limits fit 2,147,483,646 and the largest signed 64-bit number, which has 19
    /// digits. The lower bound matters too: a minus sign would fail the pattern.
    /// </summary>
    [Theory]
    [InlineData(IdType.randomDWORD, 10)]
    [InlineData(IdType.randomQWORD, 19)]
    public void NumericIdsAreDecimalTextsOfTheirSize(IdType type, int maximumDigits)
    {
        var id = Identity.GetLocalPersistentID("test", type)!;

        Assert.Matches("^[0-9]{1," + maximumDigits + "}$", id);
        Assert.Equal(id, Identity.GetID("test"));
        if (type == IdType.randomDWORD) Assert.True(ulong.Parse(id) <= 2_147_483_646);
    }

    [Fact]
    public void TheSessionIdLivesInMemoryOnly()
    {
        var session = Identity.sessionID;

        Assert.Equal(session, Identity.GetID("sessionID"));
        Assert.False(DeviceSettings.Shared.HasKey("Identity:sessionID"));
        // The reset forgets the value, so the next read makes a new one.
        Identity.ResetNonPersistentIDs();
        Assert.NotEqual(session, Identity.sessionID);
    }

    [Fact]
    public void TheAccountHistoryRecordsEachNewAccountInOrder()
    {
        Identity.cloudUserID = "A";
        var history = Add<AccountHistoryService>();
        // The account was set before the service existed; after one frame it is recorded all the
        // same.
        Host.RunFrame();
        Assert.Equal(["A"], history.GetRecords().Select(r => r.id.originalString));

        // Only a repeat of the latest account is dropped: the second A is ignored, the A after B
        // is recorded again, and the empty id is left out. A change of another kind of id adds
        // nothing.
        foreach (var id in new[] { "A", "B", "A", "" }) Identity.cloudUserID = id;
        Identity.deviceID = "not an account";

        Assert.Equal(["A", "B", "A"], history.GetRecords().Select(r => r.id.originalString));
        Assert.All(history.GetRecords(), r => Assert.Equal(DateTimeKind.Utc, r.timestamp.Kind));
        var stored = JsonSerializer.DeserializeObject<List<AccountHistoryService.IdRecord>>(new DeviceSettings(DeviceSettings.Shared.FilePath).GetString("accountHistory"));
        Assert.Equal(["A", "B", "A"], stored.Select(r => r.id.originalString));
    }

    [Fact]
    public void ADamagedAccountHistoryStartsAnEmptyOne()
    {
        // Must be in place before the service is added, because that is when the stored text gets
        // read.
        DeviceSettings.Shared.SetString("accountHistory", "{not json");
        var history = Add<AccountHistoryService>();
        Host.RunFrame();

        Assert.Empty(history.GetRecords());
        Assert.True(Log.Contains("[AccountHistoryService] Could not read the account history", LogLevel.Exception));
        // The service must still record after the failed read.
        Identity.cloudUserID = "C";
        Assert.Single(history.GetRecords());
    }
}
