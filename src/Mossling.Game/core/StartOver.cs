using System.Collections;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Routines;

namespace Mossling.Game;

/// <summary>
/// Starting the game over from the hub's settings: a confirmation that says what is forgotten,
/// then the parental gate, then every key of the store is deleted and the loading screen opens
/// as on a first start, so the starting balances are granted again and the hub follows.
/// </summary>
public sealed class StartOver : Component
{
    public const float FadeSeconds = 0.5f;

    public SaveLoad? SaveScript;
    public ParentalGate? Gate;

    /// <summary>The confirmation popup ("Activo").</summary>
    public Animator? Confirmation;

    /// <summary>Its fade covers the scene as it goes.</summary>
    public Manager? ManagerScript;

    private bool leaving;

    /// <summary>Shows the confirmation.</summary>
    public void Ask()
    {
        if (Confirmation is null || leaving)
        {
            return;
        }
        Confirmation.GameObject.SetActive(true);
        Confirmation.SetBool("Activo", true);
    }

    /// <summary>Keeps playing: the confirmation closes with nothing done.</summary>
    public void Keep() => Confirmation?.SetBool("Activo", false);

    /// <summary>The confirmation's "Start over": a grown-up answers the gate before anything is forgotten.</summary>
    public void Confirm()
    {
        Keep();
        Gate?.Ask(Begin);
    }

    private void Begin()
    {
        if (leaving)
        {
            return;
        }
        leaving = true;
        ManagerScript?.FadeOut();
        StartCoroutine(Leave());
    }

    private IEnumerator Leave()
    {
        yield return new WaitForSeconds(FadeSeconds);
        // Deleted only as the scene goes, so nothing of this scene can write the old record back.
        SaveScript?.DestroySave();
        Log("Starting over: the store is empty");
        Engine.Scenes.LoadScene(LoadingScreen.LoadingSceneIndex);
    }
}
