using System.Text;
using Engine.Diagnostics;
using Platform.Services;
using TestSupport;
using Vantor.Aws;
using Vantor.Tests.Support;

namespace Vantor.Tests.Aws;

/// <summary>The S3 client against the loopback store, which checks every signature on its own.</summary>
public sealed class LoopbackObjectStoreTests : IDisposable
{
    private const string KeyID = "AKIDLOOPBACKTEST0001", Secret = "loopback/secret+key=for/tests";
    private readonly TempFolder folder = new();
    private readonly LoopbackObjectStore store;
    private readonly LogCapture log = new();

    public LoopbackObjectStoreTests() =>
        store = new LoopbackObjectStore(folder.Path, new Dictionary<string, string> { [KeyID] = Secret });

    private S3Request Client(string secret = Secret)
    {
        var credentials = new AwsCredentials();
        credentials.SetCredentials(KeyID, secret);
        var request = new S3Request { bucket = "orvia-snapshots", region = "eu-west-1", endpoint = store.endpoint };
        request.ApplyCredentials(credentials);
        return request;
    }

    [Fact]
    public void Objects_put_copied_listed_and_got_back_keep_their_names_and_bytes()
    {
        using var client = Client();
        var body = Encoding.UTF8.GetBytes("{\"name\":\"night shift\"}");
        Assert.True(client.PutObject("snapshots/QA/night shift.savesnapshot", body, "text/json", AwsACLs.PRIVATE, "STANDARD"), string.Join("\n", log.Sink.Lines.Select(l => l.Message)));
        Assert.True(client.PutObject("snapshots/a+b é.savesnapshot", body, "text/json", AwsACLs.PRIVATE, "STANDARD"));
        Assert.True(client.CopyObject("orvia-snapshots", "snapshots/QA/night shift.savesnapshot", "snapshots/QA/copy.savesnapshot", AwsACLs.PRIVATE, "STANDARD_IA"));
        Assert.True(client.PutObject("other/x.savesnapshot", body, "text/json", AwsACLs.PRIVATE, "STANDARD"));

        var listed = client.ListObjects("snapshots/");

        Assert.NotNull(listed);
        Assert.Equal(["snapshots/QA/copy.savesnapshot", "snapshots/QA/night+shift.savesnapshot", "snapshots/a%2Bb+%C3%A9.savesnapshot"], listed!.Select(o => o.key));
        Assert.All(listed, o => Assert.Equal(body.Length, o.size));
        foreach (var o in listed) Assert.Equal(body, client.GetObject(o.key));
        Assert.Equal(["put", "put", "copy", "put", "list", "get", "get", "get"], store.answered);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "wrong secret", "SignatureDoesNotMatch" },
        { "skewed clock", "RequestTimeTooSkewed" },
        { "missing object", "NoSuchKey" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_request_gives_nothing_and_logs_the_store_s_error_without_the_keys(string fault, string code)
    {
        using var client = Client(fault == "wrong secret" ? "not the secret" : Secret);
        using var clock = new ManualClock(DateTime.UtcNow.AddMinutes(fault == "skewed clock" ? 20 : 0));

        var got = client.GetObject("snapshots/none.savesnapshot");

        Assert.Null(got);
        Assert.Contains(code, store.answered);
        Assert.True(log.Contains(code, LogLevel.Error));
        Assert.DoesNotContain(log.Sink.Lines, l => l.Message.Contains(KeyID, StringComparison.Ordinal) || l.Message.Contains(Secret, StringComparison.Ordinal));
    }

    [Fact]
    public void The_begin_and_finish_forms_run_off_the_calling_thread()
    {
        using var client = Client();
        var put = client.BeginPutObject("snapshots/async.savesnapshot", [1, 2, 3], "text/json", AwsACLs.PRIVATE, "STANDARD");
        Assert.False(client.FinishPutObject());
        put.Send();
        SpinWait.SpinUntil(() => put.isDone, TimeSpan.FromSeconds(10));
        Assert.True(client.FinishPutObject());

        Assert.Null(client.FinishListObjects());
        Assert.True(log.Contains("[S3Request] Active request not in progress", LogLevel.Error));
        var list = client.BeginListObjects("snapshots/");
        list.Send();
        SpinWait.SpinUntil(() => list.isDone, TimeSpan.FromSeconds(10));
        Assert.Equal("snapshots/async.savesnapshot", Assert.Single(client.FinishListObjects()!).key);
    }

    [Fact]
    public void Plain_http_goes_only_to_a_loopback_address()
    {
        using var client = Client();
        client.endpoint = new Uri("http://192.0.2.10:9000/");
        Assert.Null(client.GetObject("snapshots/a.savesnapshot"));
        Assert.True(log.Contains("only https, or http to a loopback address", LogLevel.Error));
        Assert.Empty(store.answered);
    }

    [Fact]
    public void An_answer_over_the_transfer_limit_is_refused_not_read_whole()
    {
        using var client = Client();
        var big = new byte[ObjectStoreWebRequest.MaxAnswerBytes + 1];
        Assert.True(client.PutObject("snapshots/big.savesnapshot", big, "text/json", AwsACLs.PRIVATE, "STANDARD"));

        Assert.Null(client.GetObject("snapshots/big.savesnapshot"));
        Assert.True(log.Contains($"the answer is larger than {ObjectStoreWebRequest.MaxAnswerBytes} bytes", LogLevel.Error));
    }

    public void Dispose()
    {
        store.Dispose();
        log.Dispose();
        folder.Dispose();
    }
}
