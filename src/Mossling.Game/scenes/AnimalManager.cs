using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Physics;

namespace Mossling.Game;

/// <summary>
/// The controller of "AnimalScene": reads which animal was chosen, readies the scene interface,
/// instantiates that animal's template, and turns a tap on a waiting food into the
/// mystery-creature window.
/// </summary>
public sealed class AnimalManager : Component
{
    public const string TemplateFolder = "Prefabs/AnimalScenes/";

    public UIAnimalManager? uIAnimal;

    /// <summary>The animal identifier of this scene.</summary>
    public string loadedAnimal = "";

    /// <summary>The instantiated animal template.</summary>
    public AnimalBehaviour? animalScene;

    public MysteryCreature? mysteryCreature;

    /// <summary>The new-creature reveal popup.</summary>
    public BFDController? BFD;

    private Camera? mainCamera;

    protected override void Start()
    {
        loadedAnimal = GetAnimalLoaded();
        uIAnimal?.Init(loadedAnimal);
        InstanceAnimalScene();
    }

    protected override void Update()
    {
        if (!Engine.Input.PointerPressed || !Engine.Input.PointerOnStage)
        {
            return;
        }
        Vector2 pointer = Engine.Input.PointerPosition;
        // A press on the interface (a button, an open popup and its blocker) is not also a tap on the scene beneath.
        if (Engine.UI.RaycastTopmost(pointer) is not null)
        {
            return;
        }
        Camera? camera = MainCamera();
        if (camera is null)
        {
            return;
        }
        RaycastHit2D hit = Engine.Physics.Raycast(camera.StagePointToRay(pointer));
        if (hit.Collider?.GetComponent<FoodBehaviour>() is FoodBehaviour food)
        {
            TapFood(food);
        }
    }

    /// <summary>A tap on a waiting food (or the keyboard's press on it): its countdown window opens.</summary>
    public void TapFood(FoodBehaviour food)
    {
        if (food.mysteryCreature is MysteryCreatureSO record)
        {
            mysteryCreature?.SetData(record);
            uIAnimal?.OpenMysteryCreature();
        }
    }

    /// <summary>The identifier stored under "LoadedAnimal", or "" when there is none.</summary>
    public string GetAnimalLoaded() => Engine.Prefs.GetString(PrefKeys.LoadedAnimal, "");

    /// <summary>Instantiates the template at "Prefabs/AnimalScenes/" + <see cref="loadedAnimal"/>; without one the scene has no animal.</summary>
    public void InstanceAnimalScene()
    {
        GameObject? template = Engine.Resources.Load<GameObject>(TemplateFolder + loadedAnimal);
        if (template is null)
        {
            Log("No animal template for \"" + loadedAnimal + "\"; the scene opens without an animal");
            return;
        }
        GameObject instance = GameObject.Instantiate(template);
        animalScene = instance.GetComponent<AnimalBehaviour>();
    }

    /// <summary>
    /// The reveal for an arrival found by the food-timer check, which calls it while the arriving
    /// dish is still in feeding state 1: shows the record of the last such dish, if it has one.
    /// </summary>
    public void OpenBFD()
    {
        if (animalScene is null)
        {
            return;
        }
        var records = new List<MysteryCreatureSO>();
        foreach (string path in Engine.Resources.PathsUnder(MysteryCreatureSO.FolderOf(loadedAnimal)))
        {
            if (Engine.Resources.Load<MysteryCreatureSO>(path) is MysteryCreatureSO record)
            {
                records.Add(record);
            }
        }
        MysteryCreatureSO? taken = null;
        DishAnimal?[] dishes = animalScene.foodPositions;
        for (int n = 0; n < dishes.Length; n++)
        {
            if (Engine.Prefs.GetInt(PrefKeys.SetFood(loadedAnimal, n), 0) != 1)
            {
                continue;
            }
            foreach (MysteryCreatureSO record in records)
            {
                if (record.Id == n)
                {
                    taken = record;
                }
            }
        }
        if (taken is null || BFD is null)
        {
            return;
        }
        BFD.GameObject.SetActive(true);
        BFD.SetBFD(taken.lockImage, taken.unlockImage, taken.animalName);
    }

    private Camera? MainCamera()
    {
        if (mainCamera is null || mainCamera.IsDestroyed || !mainCamera.IsActiveAndEnabled)
        {
            mainCamera = Camera.Main(Engine);
        }
        return mainCamera;
    }
}
