namespace Kaudi.Server.Storage;

/// <summary>One name on a user's friends list.</summary>
public sealed class Friendship
{
    public string UserId { get; set; } = "";

    public string FriendId { get; set; } = "";
}
