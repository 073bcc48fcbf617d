using System.Text;
using Engine.Diagnostics;
using Vantor.Aws;

namespace Vantor.Tests.Aws;

/// <summary>Listings come from outside: what reads is used, anything else is refused with a logged error.</summary>
public sealed class S3ListingTests
{
    private const string Head = "<?xml version=\"1.0\" encoding=\"UTF-8\"?>";

    [Fact]
    public void A_listing_reads_its_objects_with_names_compared_ignoring_case()
    {
        var xml = Head + "<listbucketresult><Name>b</Name><contents><KEY>QA/night+shift.savesnapshot</KEY><etag>\"x\"</etag>"
            + "<LastModified>2026-12-28T10:00:00.000Z</LastModified><Size>42</Size></contents><Contents><Key>b</Key><LastModified>yesterday</LastModified><ObjectSize>7</ObjectSize></Contents></listbucketresult>";

        var objects = S3Request.ParseListing(Encoding.UTF8.GetBytes(xml))!;

        Assert.Equal(new S3Object("QA/night+shift.savesnapshot", "\"x\"", new DateTime(2026, 12, 28, 10, 0, 0, DateTimeKind.Utc), 42), objects[0]);
        Assert.Equal(new S3Object("b", "", default, 7), objects[1]);
        Assert.Null(S3Request.ParseListing([]));
    }

    public static TheoryData<string, string> Hostile => new()
    {
        { "truncated", Head + "<ListBucketResult><Contents><Key>a</Key><Size>1" },
        { "not xml", "{\"objects\": []}" },
        { "size not a number", Head + "<ListBucketResult><Contents><Key>a</Key><Size>lots</Size></Contents></ListBucketResult>" },
        { "size overflowing", Head + "<ListBucketResult><Contents><Key>a</Key><Size>99999999999999999999999</Size></Contents></ListBucketResult>" },
        { "external entity", Head + "<!DOCTYPE l [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><ListBucketResult><Contents><Key>&x;</Key></Contents></ListBucketResult>" },
        { "entity expansion", Head + "<!DOCTYPE l [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]><ListBucketResult><Contents><Key>&b;</Key></Contents></ListBucketResult>" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_listing_that_does_not_read_is_refused_with_a_logged_error(string fault, string xml)
    {
        using var log = new LogCapture();

        Assert.Null(S3Request.ParseListing(Encoding.UTF8.GetBytes(xml)));

        Assert.True(log.Contains("[S3Request] The listing does not read", LogLevel.Error), fault);
        Assert.DoesNotContain(log.Sink.Lines, l => l.Message.Contains("root:", StringComparison.Ordinal));
    }
}
