using Newtonsoft.Json;

namespace Vantor.DravikBackend;

public enum AuthType
{
    None = 0,
    LoginSession = 1,
    SecretKey = 2,
}

public enum ErrorCode
{
    Success = 0,
    Unknown = 1,
    ServiceUnavailable = 1006,
}

/// <summary>The base of every request record.</summary>
public class RequestCommon
{
}

/// <summary>The base of every response record; the request and custom data travel beside it, never sent.</summary>
public class ResponseCommon
{
    [JsonIgnore]
    public RequestCommon? Request;

    [JsonIgnore]
    public object? CustomData;
}

/// <summary>The envelope of every answer; <see cref="data"/> is the JSON text of the operation's record.</summary>
public class HttpResponseObject
{
    public int code;
    public string? status;
    public string? data;
}

public class AuthenticateRequest : RequestCommon
{
    public string? UserID;
    public string Name = "";
}

public class AuthenticateResponse : ResponseCommon
{
    public string? UserID;
    public bool NewUser;
    public string? LastLogin;
}

public class EventsRequest : RequestCommon
{
}

public class EventsResponse : ResponseCommon
{
    public List<EventObject> EventList = [];
}

/// <summary>One player on a board; scores are 64-bit throughout.</summary>
public class UserLeader
{
    public string? UserID;
    public long Score;

    /// <summary>The place on the board, 1 for the best.</summary>
    [JsonProperty("Rank")]
    public int Position;
}

public class AddScoreRequest : RequestCommon
{
    public string? EventID;
    public string? UserID;
    public long Score;
}

public class AddScoreResponse : ResponseCommon
{
    public int GroupLimit;
    public int TotalMembers;
    public UserLeader? User;
}

public class GetUserLeaderboardRequest : RequestCommon
{
    public string? EventID;
    public string? UserID;
}

public class GetUserLeaderboardResponse : ResponseCommon
{
    public int GroupLimit;
    public int TotalMembers;
    public UserLeader? User;
}

public class LeadersRequest : RequestCommon
{
    public string? EventID;
    public string? UserID;
    public int Page;
}

public class LeadersResponse : ResponseCommon
{
    public int GroupLimit;
    public List<UserLeader> Leaders = [];
}

public class GetUserScoreByPositionRequest : RequestCommon
{
    public string? EventID;
    public string? UserID;

    [JsonProperty("Rank")]
    public int Position;
}

public class GetUserByPositionResponse : ResponseCommon
{
    public UserLeader? User;
}

public class EmptyRequest : RequestCommon
{
}

public class EmptyResponse : ResponseCommon
{
}
