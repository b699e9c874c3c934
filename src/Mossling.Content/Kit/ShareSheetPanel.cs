using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.Platform;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Kit;

/// <summary>
/// The desktop's share sheet, in the game's own window: the picture, the message, and what a
/// grown-up can do with them (save it in Pictures, copy it where a clipboard tool exists, open
/// the folder), each behind the parental gate. Saving runs off the loop; a calm line says how it
/// went. Closing reports the completion once: shared when something was saved or copied.
/// </summary>
public sealed class ShareSheetPanel : ShareSheet
{
    public const string SheetName = "ShareSheet";
    public const string Saving = "Saving the picture...";
    public const string SavedAs = "Saved in Pictures as ";
    public const string SaveFailed = "Saving did not work this time. The picture is still here to try again.";
    public const string Copied = "Copied. It can be pasted now.";
    public const string CopyFailed = "Copying did not work this time.";
    public const string FolderOpening = "The folder opens beside the game.";
    public const string FolderFailed = "The folder could not be opened on this computer.";

    // Below the title ribbon and above the message.
    private static readonly Vector2 PictureBox = new(600, 376);
    private const float PictureY = 150f;

    public Animator? Look;
    public Image? PictureImage;
    public GameObject? PictureRim;
    public Text? Message;
    public Text? Status;
    public Button? SaveButton;
    public ParentalGate? Gate;

    private Picture? picture;
    private Action<ShareResult>? finished;
    private PictureJob? saving;
    private PictureJob? copying;
    private bool shared;

    /// <summary>Showing a picture and not yet closed.</summary>
    public bool IsOpen => finished is not null;

    /// <summary>The picture shown, while open.</summary>
    public override Picture? Shown => picture;

    public override void Show(string message, Picture shownPicture, Vector2 anchor, Action<ShareResult> done)
    {
        // A second share before the first was closed: the first one is over, as a sheet replaced.
        Finish(ShareResult.Cancelled);
        picture = shownPicture;
        finished = done;
        shared = false;
        saving = null;
        copying = null;
        Fit(shownPicture);
        if (Message is not null)
        {
            Message.Value = message;
        }
        Say("");
        SaveButtonOn(true);
        if (Look is not null)
        {
            Look.GameObject.SetActive(true);
            Look.SetBool("Activo", true);
        }
        Log("Share sheet shown");
    }

    /// <summary>Behind the gate: keeps the picture in the pictures folder.</summary>
    public void SaveToPictures() => Guarded(() =>
    {
        if (picture is null || saving is not null)
        {
            return;
        }
        Say(Saving);
        SaveButtonOn(false);
        saving = Engine.Application.Pictures.Save(picture, Engine.DeviceClock.Now);
    });

    /// <summary>Behind the gate: puts the picture on the clipboard.</summary>
    public void CopyPicture() => Guarded(() =>
    {
        if (picture is null || copying is not null || !Engine.Application.Pictures.CanCopy)
        {
            return;
        }
        copying = Engine.Application.Pictures.Copy(picture);
    });

    /// <summary>Behind the gate: opens the pictures folder in the file manager.</summary>
    public void OpenFolder() => Guarded(() => Say(Engine.Application.Pictures.OpenFolder() ? FolderOpening : FolderFailed));

    /// <summary>The close button and the back key: the sheet goes, and says how the share ended.</summary>
    public void Close()
    {
        Look?.SetBool("Activo", false);
        Finish(shared ? ShareResult.Shared : ShareResult.Cancelled);
    }

    protected override void Update()
    {
        if (saving is { IsDone: true } save)
        {
            saving = null;
            SaveButtonOn(true);
            shared |= save.Succeeded;
            Say(save.Succeeded ? SavedAs + Path.GetFileName(save.SavedPath) : SaveFailed);
        }
        if (copying is { IsDone: true } copy)
        {
            copying = null;
            shared |= copy.Succeeded;
            Say(copy.Succeeded ? Copied : CopyFailed);
        }
    }

    private void Guarded(Action action)
    {
        if (!IsOpen)
        {
            return;
        }
        if (Gate is null)
        {
            action();
            return;
        }
        Gate.Ask(action);
    }

    private void Finish(ShareResult result)
    {
        Action<ShareResult>? done = finished;
        finished = null;
        if (done is null)
        {
            return;
        }
        if (PictureImage is not null)
        {
            PictureImage.Sprite = null;
        }
        picture = null;
        Log("Share sheet closed: " + result);
        done(result);
    }

    /// <summary>The picture as large as its box allows at its own shape, on a rim a little larger.</summary>
    private void Fit(Picture shownPicture)
    {
        if (PictureImage is null)
        {
            return;
        }
        float aspect = shownPicture.Height > 0 ? shownPicture.Width / (float)shownPicture.Height : 1f;
        Vector2 size = aspect > PictureBox.X / PictureBox.Y
            ? new Vector2(PictureBox.X, PictureBox.X / aspect)
            : new Vector2(PictureBox.Y * aspect, PictureBox.Y);
        PictureImage.RectTransform.SizeDelta = size;
        PictureImage.Sprite = shownPicture.AsSprite();
        if (PictureRim is not null)
        {
            PictureRim.RectTransform.SizeDelta = size + new Vector2(16, 16);
        }
    }

    private void Say(string line)
    {
        if (Status is not null)
        {
            Status.Value = line;
        }
    }

    private void SaveButtonOn(bool value)
    {
        if (SaveButton is not null)
        {
            SaveButton.Interactable = value;
        }
    }

    /// <summary>
    /// Builds the sheet on its own canvas, closed. Without a <paramref name="gate"/> the sheet builds
    /// its own after itself, so the question opens in front of it.
    /// </summary>
    public static ShareSheetPanel Build(SceneKit kit, int sortingOrder, ParentalGate? gate)
    {
        GameObject canvas = Ui.Canvas("ShareSheetCanvas", sortingOrder);
        ShareSheetPanel? made = null;
        Popup popup = kit.Popup(SheetName, canvas, "Share", () => made?.Close());
        ShareSheetPanel sheet = made = popup.Root.AddComponent(new ShareSheetPanel { Look = popup.Animator });
        GameObject frame = popup.Frame;

        GameObject rim = Ui.Node("PictureRim", frame, new Vector2(0, PictureY), PictureBox + new Vector2(16, 16));
        rim.AddComponent(new Image { Color = Palette.Cream.WithAlpha(0.85f), RaycastTarget = false });
        sheet.PictureRim = rim;
        sheet.PictureImage = SceneKit.Picture("SharedPicture", frame, null, new Vector2(0, PictureY), PictureBox);
        sheet.Message = SceneKit.Label("ShareMessage", frame, "", new Vector2(0, -95), new Vector2(760, 96), 38, Palette.Moon);
        sheet.Status = SceneKit.Label("ShareStatus", frame, "", new Vector2(0, -186), new Vector2(760, 76), 31, Palette.Peach);

        sheet.SaveButton = kit.Pill("SaveToPictures", frame, "Save to Pictures", new Vector2(0, -286), new Vector2(560, 100), sheet.SaveToPictures, 46);
        bool copy = GameEngine.Current.Application.Pictures.CanCopy;
        if (copy)
        {
            kit.Pill("CopyPicture", frame, "Copy picture", new Vector2(-195, -392), new Vector2(350, 86), sheet.CopyPicture, 40);
        }
        kit.Pill("OpenFolder", frame, "Open the folder", new Vector2(copy ? 195 : 0, -392), new Vector2(copy ? 350 : 420, 86), sheet.OpenFolder, 40);

        sheet.Gate = gate ?? ParentalGateCard.Build(kit, canvas);
        Register(sheet);
        return sheet;
    }
}
