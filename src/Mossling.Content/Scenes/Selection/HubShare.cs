using System.Numerics;
using Mossling.Content.Building;
using Mossling.Content.Settings;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Selection;

/// <summary>
/// The share menu: sharing the game's page (with the share bonus), inviting friends or asking them
/// to play, the friends who play, and signing in and out, with a quiet line saying how the last
/// action went. Each way out of the game asks the grown-ups' sum first.
/// </summary>
public static class HubShare
{
    public static Animator Build(Hub hub, GameObject canvas)
    {
        Manager m = hub.Manager;
        SceneKit kit = hub.Kit;
        Links links = Links.Current;
        Popup popup = kit.Popup("MenuCompartir", canvas, "Share", m.CerrarMenuCompartir);
        GameObject frame = popup.Frame;

        // On the canvas, which is on from the start: the client starts with the scene, not with the menu.
        var success = canvas.AddComponent(new AudioSource { Clip = Ui.Sound(Sounds.UiSounds.Path(0)), Volume = 0.6f });
        var social = canvas.AddComponent(new FaceBookManager
        {
            ManagerScript = m,
            SonidoShareExito = success,
            ContentLink = links.GamePage,
            PictureLink = links.BannerPicture,
        });

        Button share = kit.Pill("ShareLink", frame, "Share Mossling", new Vector2(0, 230), new Vector2(620, 130), social.FacebookShare, 58);
        SceneKit.Label("ShareBonus", frame, "A thank-you of " + Manager.ShareBonusGems + " gems for sharing", new Vector2(0, 125), new Vector2(740, 56), 40, Palette.Moon);
        m.BotonCompartirFacebook = share;

        kit.Pill("InviteFriends", frame, "Invite friends", new Vector2(-195, 25), new Vector2(370, 110), social.FacebookInvite, 44);
        kit.Pill("AskToPlay", frame, "Ask to play", new Vector2(195, 25), new Vector2(370, 110), social.FacebookGameRequest, 44);

        kit.Pill("FriendsPlaying", frame, "Friends who play", new Vector2(0, -90), new Vector2(560, 110), social.GetFriendsPlayingThisGame, 46);
        social.FriendsText = SceneKit.Label("FriendsText", frame, "", new Vector2(0, -195), new Vector2(740, 80), 40);

        kit.Pill("SignIn", frame, "Sign in", new Vector2(-195, -290), new Vector2(340, 100), social.FacebookLogin, 44);
        kit.Pill("SignOut", frame, "Sign out", new Vector2(195, -290), new Vector2(340, 100), social.FacebookLogout, 44, SceneKit.BackSound);

        Text note = SceneKit.Label("ShareNote", frame, "", new Vector2(0, -390), new Vector2(760, 76), 38, Palette.Moon);
        social.NoteText = note;
        // Each opening starts quiet: what the last visit said is over.
        popup.Root.AddComponent(new PopupOpened { Look = popup.Animator, Opened = () => note.Value = "" });
        return popup.Animator;
    }
}
