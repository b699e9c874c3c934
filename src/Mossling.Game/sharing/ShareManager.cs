using System.Collections;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Routines;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The scene's screenshot-and-share entry, handed out as <c>Wisp.Share</c>: each kind of picture
/// has its own set-up of what to hide, show and fade while it is taken.
/// </summary>
public sealed class ShareManager : Component
{
    public BFDTakeScreenshotAndShare? mainScreenshot;
    public BFDTakeScreenshotAndShare? rectTransform;
    public BFDTakeScreenshotAndShare? secondCameraBFD;

    /// <summary>Enabled for the second-camera picture.</summary>
    public Camera? secondCamera;

    protected override void Start()
    {
        if (rectTransform is null)
        {
            Log("Drag the UI element that contains an BFDTakeScreenshotAndShare Component.");
        }
    }

    public void TakeFullScreenshoot()
    {
        Log(Name + "-TakeFullScreenshoot");
        mainScreenshot?.TakeScreenshot();
    }

    public void TakeRectTransformScreenshoot()
    {
        Log(Name + "-TakeRectTransformScreenshoot");
        rectTransform?.TakeRectScreenshot();
    }

    public void TakeSecondCameraScreenshoot()
    {
        Log(Name + "-TakeSecondCameraScreenshoot");
        if (secondCameraBFD is null)
        {
            // Nothing would switch the cameras back: the scene keeps its main one.
            Log("No second-camera picture set up here");
            return;
        }
        Camera? main = secondCameraBFD.mainCamera ?? Camera.Main(Engine);
        if (secondCamera is not null)
        {
            secondCamera.Enabled = true;
        }
        if (main is not null && main != secondCamera)
        {
            main.Enabled = false;
        }
        secondCameraBFD.TakeSecondCameraScreenShot();
    }
}

/// <summary>
/// One kind of shared picture: tidies the screen, captures it, puts the screen back one frame
/// later and opens the share sheet; or renders a second camera after the shutter flash.
/// </summary>
public sealed class BFDTakeScreenshotAndShare : Component
{
    public const string DefaultMessage = "Message to share";

    /// <summary>Hidden while the picture is taken; empty entries are skipped.</summary>
    public GameObject?[] goToHide = [];

    /// <summary>Shown only while the picture is taken.</summary>
    public GameObject?[] goToShow = [];

    /// <summary>Made see-through and not interactable while the picture is taken.</summary>
    public CanvasGroup?[] canvasToHide = [];

    /// <summary>The area of the rectangle picture.</summary>
    public RectTransform? screeenShotArea;

    public string toShare = DefaultMessage;

    /// <summary>Hidden when the share sheet reports its completion (may be absent).</summary>
    public CanvasGroup? toDisableAtEnd;

    /// <summary>The second camera.</summary>
    public Camera? screenshotCamera;

    /// <summary>The main camera, taken when this starts.</summary>
    public Camera? mainCamera;

    protected override void Start() => mainCamera ??= Camera.Main(Engine);

    public void TakeScreenshot()
    {
        Log(Name + "-TakeScreenshot A");
        Tidy(lettered: true);
        Capture()?.CaptureScreen(ImageTaken, TextureFormat.RGB24);
    }

    public void TakeRectScreenshot()
    {
        Log(Name + "-TakeRectScreenshot");
        if (screeenShotArea is null)
        {
            Log("No area set for the rectangle picture");
            return;
        }
        Tidy(lettered: false);
        Capture()?.CaptureRect(screeenShotArea, ImageTaken, TextureFormat.RGB24);
    }

    public void TakeSecondCameraScreenShot()
    {
        Log(Name + "-TakeSecondCameraScreenShot");
        if (screenshotCamera is null)
        {
            Log("No second camera set");
            mainCamera?.Enabled = true;
            return;
        }
        screenshotCamera.GameObject.SetActive(true);
        StartCoroutine(SecondCameraTakenCo(Engine.Screen.Width, Engine.Screen.Height));
    }

    /// <summary>The capture took the picture: the screen goes back one frame later and the sheet opens.</summary>
    public void ImageTaken(Picture screenshot)
    {
        Log(Name + "-ImageTaken");
        StartCoroutine(RestoreAndShare(screenshot));
    }

    /// <summary>The capture of the scene; without one the screen is put back at once and nothing is shared.</summary>
    private ScreenTaker? Capture()
    {
        if (ScreenTaker.instance is ScreenTaker taker)
        {
            return taker;
        }
        Log("No screen capture in this scene");
        Restore();
        return null;
    }

    private void Tidy(bool lettered)
    {
        foreach (GameObject? go in goToHide)
        {
            go?.SetActive(false);
        }
        if (lettered)
        {
            Log(Name + "-TakeScreenshot B");
        }
        foreach (GameObject? go in goToShow)
        {
            go?.SetActive(true);
        }
        if (lettered)
        {
            Log(Name + "-TakeScreenshot C");
        }
        foreach (CanvasGroup? group in canvasToHide)
        {
            if (group is not null)
            {
                if (lettered)
                {
                    Log(Name + "-TakeScreenshot D");
                }
                group.Alpha = 0f;
                group.Interactable = false;
                if (lettered)
                {
                    Log(Name + "-TakeScreenshot E");
                }
            }
        }
    }

    private void Restore()
    {
        foreach (GameObject? go in goToHide)
        {
            go?.SetActive(true);
        }
        foreach (GameObject? go in goToShow)
        {
            go?.SetActive(false);
        }
        foreach (CanvasGroup? group in canvasToHide)
        {
            if (group is not null)
            {
                group.Alpha = 1f;
                group.Interactable = true;
            }
        }
    }

    private IEnumerator RestoreAndShare(Picture screenshot)
    {
        yield return WaitForEndOfFrame.Instance;
        Restore();
        SocialShareState.ShareMedia(toShare, screenshot, toDisableAtEnd, null);
    }

    private IEnumerator SecondCameraTakenCo(int width, int height)
    {
        Log(Name + "-SecondCameraTakenCo A");
        if (FlashEffect.instance is FlashEffect flash)
        {
            yield return flash.MakeFlashCo();
        }
        yield return WaitForEndOfFrame.Instance;
        Log(Name + "-SecondCameraTakenCo B");
        var picture = new Picture(width, height, TextureFormat.RGB24);
        Engine.Screen.Reader.RenderCamera(screenshotCamera!, picture);
        picture.Apply();
        Log(Name + "-SecondCameraTakenCo C");
        Log(Name + "-SecondCameraTakenCo D");
        SocialShareState.ShareMedia(toShare, picture, null, null);
        Log(Name + "-SecondCameraTakenCo E");
        screenshotCamera!.Enabled = false;
        mainCamera?.Enabled = true;
    }
}
