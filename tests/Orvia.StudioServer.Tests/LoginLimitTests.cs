namespace Orvia.StudioServer.Tests;

/// <summary>Who pays for a login: a proven player its own logins, an unproven attempt its address.</summary>
public sealed class LoginLimitTests
{
    private const string Player = "PLAYER01";

    public static TheoryData<int, bool, int, int> Attempts => new()
    {
        // junk logins (forged hosted tickets), whether they all name the player or each another one,
        // then the player's real logins, and the code of the last call
        { 10, true, 1, 200 },
        { 25, false, 0, 429 },
        { 0, true, 7, 429 },
    };

    [Theory]
    [MemberData(nameof(Attempts))]
    public async Task Junk_logins_are_limited_by_their_address_and_never_lock_out_the_player_they_name(int junk, bool namePlayer, int real, int lastCode)
    {
        await using var studio = await StudioFixture.StartAsync();
        Answer? last = null;

        for (var i = 0; i < junk; i++)
            last = await studio.PostAsync("game/orvia/login", new { UserID = namePlayer ? Player : "JUNK" + i, Name = "" }, hosted: "forged-" + i);
        for (var i = 0; i < real; i++)
            last = await studio.PostAsync("game/orvia/login", new { UserID = Player, Name = "" }, hosted: studio.HostedTicket(Player));

        Assert.Equal(lastCode, last!.Code);
        Assert.Equal(lastCode == 200, last.Ticket is not null);
    }
}
