using System.Text;
using System.Text.Json;
using Mossling.Engine;
using Mossling.Engine.Audio;
using Mossling.Engine.Platform;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The share menu's actions on the social network: signing in and out, posting a link to the game
/// (which pays the share bonus), asking friends to play, inviting them, and listing the friends
/// who play. Whatever leaves the game waits behind the grown-ups' sum. Where the client has no
/// accounts (a desktop), signing in and the friends list say so calmly instead of asking.
/// </summary>
public sealed class FaceBookManager : Component
{
    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile", "email", "user_friends"];
    public const string PostTitle = "Check it out!";
    public const string PostDescription = "Mossling! Now in IOS and ANDROID";
    public const string RequestMessage = "Hey! Come and play this awesome game!";
    public const string RequestTitle = "Quarrow Tutorial";
    public const string FriendsPath = "/me/friends";
    public const string FriendsMethod = "GET";

    public const string NoAccountNote = "Signing in is not available on this computer.";
    public const string NoFriendsNote = "The friends who play cannot be listed on this computer.";
    public const string FriendsUnreadNote = "The friends who play could not be read just now.";
    public const string NothingSharedNote = "Nothing was shared this time.";
    public const string NothingSentNote = "Nothing was sent this time.";
    public const string ThanksNote = "Thank you for sharing Mossling!";
    public static readonly string BonusNote = "Thank you for sharing! Here are " + Manager.ShareBonusGems + " gems.";

    /// <summary>Receives the names of the friends who play.</summary>
    public Text? FriendsText;

    /// <summary>The menu manager, which pays the share bonus and holds the gate.</summary>
    public Manager? ManagerScript;

    /// <summary>Played when a share paid its bonus.</summary>
    public AudioSource? SonidoShareExito;

    /// <summary>Where the menu says calmly how an action went.</summary>
    public Text? NoteText;

    /// <summary>The game's page, posted as the link (a setting).</summary>
    public string ContentLink = "";

    /// <summary>A banner picture of the game, shown with the post (a setting).</summary>
    public string PictureLink = "";

    private bool posting;

    private ISocialNetwork Client => Engine.Application.Social;

    private ParentalGate? Gate => ManagerScript?.Gate;

    /// <summary>Starts the client, or tells it the game is open again when an earlier scene started it.</summary>
    protected override void Awake()
    {
        ISocialNetwork client = Client;
        if (client.IsInitialized)
        {
            client.ActivateApp();
            return;
        }
        // The client outlives this scene: its callbacks hold the engine, not this component.
        GameEngine engine = Engine;
        client.Init(
            () =>
            {
                if (client.IsInitialized)
                {
                    client.ActivateApp();
                }
                else
                {
                    engine.Log.Log("Couldn't initialize");
                }
            },
            // The game rests while the network's own interface covers it.
            gameShown => engine.Time.TimeScale = gameShown ? 1f : 0f);
    }

    public void FacebookLogin()
    {
        if (!Client.HasAccounts)
        {
            Note(NoAccountNote);
            return;
        }
        // The result is not used: the network's interface tells the grown-up itself.
        Leave(() => Client.LogIn(ReadPermissions, static _ => { }));
    }

    public void FacebookLogout()
    {
        if (!Client.HasAccounts)
        {
            Note(NoAccountNote);
            return;
        }
        Client.LogOut();
    }

    /// <summary>Posts the link to the game; <see cref="ShareCallback"/> hears how it went.</summary>
    public void FacebookShare()
    {
        // One post at a time: a second tap while the first is on its way must not pay twice.
        if (posting)
        {
            return;
        }
        Leave(() =>
        {
            posting = true;
            Client.ShareLink(new SocialLinkPost(ContentLink, PostTitle, PostDescription, PictureLink), result =>
            {
                if (posting && !IsDestroyed)
                {
                    posting = false;
                    ShareCallback(result);
                }
            });
        });
    }

    /// <summary>A post went through with no post of its own named: the share bonus. A failed or cancelled one pays nothing.</summary>
    public void ShareCallback(SocialResult result)
    {
        if (result.Cancelled || result.Error.Length > 0)
        {
            Log("ShareLink Error: " + result.Error);
            Note(NothingSharedNote);
            return;
        }
        if (result.PostId.Length > 0)
        {
            Log(result.PostId);
            Note(ThanksNote);
            return;
        }
        Log("ShareLink success!");
        ManagerScript?.RecibirBonoShare();
        SonidoShareExito?.Play();
        Note(BonusNote);
    }

    public void FacebookGameRequest() => Leave(() => Client.AppRequest(RequestMessage, RequestTitle, Sent));

    public void FacebookInvite() => Leave(() => Client.AppInvite("", Sent));

    public void GetFriendsPlayingThisGame()
    {
        if (!Client.HasAccounts)
        {
            SetFriends(NoFriendsNote);
            return;
        }
        Client.GraphQuery(FriendsPath, FriendsMethod, result =>
        {
            if (IsDestroyed)
            {
                return;
            }
            if (!result.Succeeded || FriendNames(result.RawResult) is not string names)
            {
                Log("Friends not read: " + (result.Error.Length > 0 ? result.Error : "an answer without a friends list"));
                SetFriends(FriendsUnreadNote);
                return;
            }
            SetFriends(names);
        });
    }

    /// <summary>Rating is the settings' own row; here it does nothing.</summary>
    public void Rate()
    {
    }

    /// <summary>The names of the "data" list, one after another; null when the text has no such list. Entries without a name are passed over.</summary>
    public static string? FriendNames(string json)
    {
        try
        {
            using JsonDocument answer = JsonDocument.Parse(json);
            if (answer.RootElement.ValueKind != JsonValueKind.Object
                || !answer.RootElement.TryGetProperty("data", out JsonElement data)
                || data.ValueKind != JsonValueKind.Array)
            {
                return null;
            }
            var names = new StringBuilder();
            foreach (JsonElement friend in data.EnumerateArray())
            {
                if (friend.ValueKind == JsonValueKind.Object && friend.TryGetProperty("name", out JsonElement name) && name.ValueKind == JsonValueKind.String)
                {
                    names.Append(name.GetString());
                }
            }
            return names.ToString();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void Sent(SocialResult result)
    {
        if (!result.Succeeded && !IsDestroyed)
        {
            Log("Not sent: " + (result.Cancelled ? "cancelled" : result.Error));
            Note(NothingSentNote);
        }
    }

    /// <summary>Out of the game only past the gate; with no gate in the scene nothing leaves.</summary>
    private void Leave(Action action)
    {
        if (Gate is not ParentalGate gate || gate.IsDestroyed)
        {
            Log("No parental gate for the social network; nothing done");
            return;
        }
        gate.AskToLeave(action);
    }

    private void SetFriends(string value)
    {
        if (FriendsText is not null)
        {
            FriendsText.Value = value;
        }
    }

    private void Note(string value)
    {
        if (NoteText is not null)
        {
            NoteText.Value = value;
        }
    }
}
