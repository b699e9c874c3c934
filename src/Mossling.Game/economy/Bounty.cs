using System.Globalization;
using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The prize wheel: nine tiles in three strips that scroll sideways, speed up in steps, run at full
/// speed for a random moment, slow down in steps and stop; the tile that stops in the middle
/// window is the prize: coins, gems, or a coin-rate bounty on the counter (<see cref="Hearth"/>).
/// </summary>
/// <remarks>
/// The hub pays and closes through its <see cref="Manager"/>; the animal scene has none, so there the
/// prize goes through the purse and the menu closes through <see cref="UIAnimalManager"/>.
/// </remarks>
public sealed class Bounty : Component
{
    public const int PrizeCount = 9;
    public const int ClaimSound = 3;

    /// <summary>A tile whose centre lies this close to the window's middle is under the window.</summary>
    public const float WindowHalfWidth = 90f;

    /// <summary>Where a wrap puts the strip after the wrapping one; the one after that goes to 0.</summary>
    public const float StripWidth = 570f;

    /// <summary>Seconds between speed steps (a step comes on the first physics step past it).</summary>
    public const float StepSeconds = 0.5f;

    public const float SpeedStep = 0.1f;

    /// <summary>The longest run at full speed before braking.</summary>
    public const float MaxBrakeDelay = 2f;

    /// <summary>Seconds the prize tile takes to glide to the middle of the window once the wheel stands.</summary>
    public const float SettleSeconds = 0.35f;

    // Summed tenths drift in single precision; half a step decides the top and the bottom.
    private const float SpeedTolerance = SpeedStep / 2f;

    /// <summary>Parent of the tiles while the wheel stands.</summary>
    public Transform? blocksContainer;

    /// <summary>The three strips that scroll.</summary>
    public Transform?[] blocksTransforms = new Transform?[3];

    /// <summary>The prize tiles; index = prize id.</summary>
    public Transform?[] blocksItems = new Transform?[PrizeCount];

    /// <summary>Seconds since the component started; never reset.</summary>
    public float timeCadency;

    /// <summary>Scrolling starts once <see cref="timeCadency"/> reaches it.</summary>
    public float maxCadency;

    /// <summary>Local x at which a strip wraps around.</summary>
    public float xLimit;

    /// <summary>Local x a wrapping strip jumps to.</summary>
    public float resetValor;

    /// <summary>Wheel speed, 0 to 1.</summary>
    public float speed;

    /// <summary>Plays the start clip when the wheel sets off and the stop clip when it stands.</summary>
    public AudioSource? startAndEndSound;

    /// <summary>[0] the start, [1] the stop.</summary>
    public AudioClip?[] startAndEndClips = new AudioClip?[2];

    /// <summary>The running sound, pitched by <see cref="speed"/>.</summary>
    public AudioSource? SpinSound;

    public bool increasing;
    public bool decreasing;

    /// <summary>Prize id found under the window; none until the wheel has stopped on one.</summary>
    public int bountyID = -1;

    /// <summary>Seconds at full speed before braking.</summary>
    public float timeToBrake;

    public Manager? managerScript;
    public SoundUIManager? soundScript;
    public GameObject? spinButtonObj;
    public GameObject? claimButtonObj;

    /// <summary>Position of the tile last examined.</summary>
    public Vector3 itemPos;

    /// <summary>The prize display.</summary>
    public GameObject? bountyImageObj;
    public Image? bountyImage;
    public Text? bountyText;

    /// <summary>Not used by any operation.</summary>
    public Animator? bountyAnim;

    /// <summary>Picture and caption per prize id.</summary>
    public Sprite?[] bountyImages = new Sprite?[PrizeCount];
    public string[] bountyTexts = new string[PrizeCount];

    /// <summary>Seconds since the last speed step.</summary>
    public float timed;

    /// <summary>The animal scene's interface, which closes the wheel there (the scene has no manager).</summary>
    public UIAnimalManager? uIAnimal;

    /// <summary>The counter that runs a won bounty; the manager's when not set.</summary>
    public Hearth? hearthScript;

    private static readonly string[] PrizeIds = Enumerable.Range(0, PrizeCount).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private Action? starBrake;
    private float settleShift;
    private float settleMoved;
    private float settleTime = -1f;

    /// <summary>Standing: not speeding up, not at full speed, not slowing down.</summary>
    public bool Standing => !increasing && !decreasing && speed <= 0f;

    /// <summary>Bound to the spin button: the tiles join their strips and the wheel sets off.</summary>
    public void Spin()
    {
        for (int i = 0; i < blocksItems.Length; i++)
        {
            if (blocksItems[i] is Transform tile && blocksTransforms[Math.Min(i / 3, 2)] is Transform strip)
            {
                tile.SetParent(strip);
            }
        }
        PlayClip(0);
        increasing = true;
        timeToBrake = Engine.Random.Range(0f, MaxBrakeDelay);
        spinButtonObj?.SetActive(false);
    }

    /// <summary>Scheduled at full speed: the wheel starts to slow down.</summary>
    public void StarBrake() => decreasing = true;

    /// <summary>Reads the prize once the wheel stands: the tile in the window, or another spin when none is.</summary>
    public void ComprobarteBounty()
    {
        for (int i = 0; i < blocksItems.Length; i++)
        {
            blocksItems[i]?.SetParent(blocksContainer);
        }
        for (int i = 0; i < blocksItems.Length; i++)
        {
            if (blocksItems[i] is not Transform tile)
            {
                continue;
            }
            itemPos = tile.LocalPosition;
            if (itemPos.X >= -WindowHalfWidth && itemPos.X <= WindowHalfWidth)
            {
                bountyID = i;
                Log(PrizeIds[i]);
                bountyImageObj?.SetActive(true);
                if (bountyImage is not null && i < bountyImages.Length)
                {
                    bountyImage.Sprite = bountyImages[i];
                }
                if (bountyText is not null && i < bountyTexts.Length)
                {
                    bountyText.Value = bountyTexts[i] ?? "";
                }
                StartSettle(-itemPos.X);
                return;
            }
        }
        Log("No Hay Botines");
        spinButtonObj?.SetActive(true);
        claimButtonObj?.SetActive(false);
    }

    /// <summary>Bound to the claim button: the prize is paid once, sound 3 plays and the menu closes.</summary>
    public void ClaimReward()
    {
        int prize = bountyID;
        // Spent with the claim, so a second press in the same opening pays nothing more.
        bountyID = -1;
        claimButtonObj?.SetActive(false);
        switch (prize)
        {
            case 0: StartBounty(3, "3x 30m"); break;
            case 1: GiveCoins(20); break;
            case 2: GiveGems(1); break;
            case 3: StartBounty(2, "2x 30m"); break;
            case 4: GiveCoins(50); break;
            case 5: GiveGems(2); break;
            case 6: StartBounty(5, "5x 30m"); break;
            case 7: GiveCoins(100); break;
            case 8: GiveGems(5); break;
        }
        soundScript?.PressSound(ClaimSound);
        if (managerScript is not null)
        {
            managerScript.CerrarMenuBotin();
        }
        else
        {
            uIAnimal?.CloseSpinPop();
        }
    }

    /// <summary>
    /// Readies a standing wheel as its menu opens: the spin shown, the claim and the last prize
    /// hidden. A wheel in motion is left to finish.
    /// </summary>
    public void ShowStanding()
    {
        if (!Standing)
        {
            return;
        }
        spinButtonObj?.SetActive(true);
        claimButtonObj?.SetActive(false);
        bountyImageObj?.SetActive(false);
    }

    protected override void Update()
    {
        timeCadency += Time.DeltaTime;
        if (settleTime >= 0f)
        {
            Settle(Time.DeltaTime);
        }
        // A standing wheel's tiles rest on the container, not on the strips: a strip wrapping
        // then would leave its tiles behind and open a gap in the row at the next spin.
        if (timeCadency < maxCadency
            || Standing
            || blocksTransforms.Length < 3
            || blocksTransforms[0] is not Transform s0
            || blocksTransforms[1] is not Transform s1
            || blocksTransforms[2] is not Transform s2)
        {
            return;
        }
        Wrap(s0, s1, s2);
        Wrap(s1, s2, s0);
        Wrap(s2, s0, s1);
        float step = MathF.Floor(Engine.Random.Range(20, 80) * speed);
        var move = new Vector3(step, 0f, 0f);
        s0.LocalPosition += move;
        s1.LocalPosition += move;
        s2.LocalPosition += move;
    }

    protected override void FixedUpdate()
    {
        timed += Time.DeltaTime;
        if (timed <= StepSeconds)
        {
            return;
        }
        if (increasing)
        {
            PlaySpin();
            speed += SpeedStep;
            if (speed >= 1f - SpeedTolerance)
            {
                speed = 1f;
                Invoke(nameof(StarBrake), starBrake ??= StarBrake, timeToBrake);
                increasing = false;
            }
            timed = 0f;
        }
        else if (decreasing)
        {
            PlaySpin();
            speed -= SpeedStep;
            if (speed <= SpeedTolerance)
            {
                speed = 0f;
                PlayClip(1);
                SpinSound?.Stop();
                claimButtonObj?.SetActive(true);
                ComprobarteBounty();
                decreasing = false;
            }
            timed = 0f;
        }
    }

    /// <summary>
    /// The prize is chosen; the whole row glides by <paramref name="shift"/> (under half a tile) so
    /// the prize stands centred under the pointer, the strips moving with their tiles. The row
    /// still reaches the window's right end: the rightmost strip ends on a whole tile at 0 or beyond.
    /// </summary>
    private void StartSettle(float shift)
    {
        settleShift = shift;
        settleMoved = 0f;
        settleTime = 0f;
    }

    private void Settle(float dt)
    {
        settleTime = MathF.Min(settleTime + dt, SettleSeconds);
        float t = settleTime / SettleSeconds;
        float eased = 1f - (1f - t) * (1f - t) * (1f - t);
        float to = settleShift * eased;
        ShiftRow(to - settleMoved);
        settleMoved = to;
        if (settleTime < SettleSeconds)
        {
            return;
        }
        settleTime = -1f;
    }

    private void ShiftRow(float dx)
    {
        var move = new Vector3(dx, 0f, 0f);
        for (int i = 0; i < blocksTransforms.Length; i++)
        {
            if (blocksTransforms[i] is Transform strip)
            {
                strip.LocalPosition += move;
            }
        }
        for (int i = 0; i < blocksItems.Length; i++)
        {
            if (blocksItems[i] is Transform tile)
            {
                tile.LocalPosition += move;
            }
        }
    }

    /// <summary>A strip past the limit goes back to the start of the row; the other two line up after it.</summary>
    private void Wrap(Transform strip, Transform next, Transform after)
    {
        if (strip.LocalPosition.X < xLimit)
        {
            return;
        }
        strip.LocalPosition = new Vector3(resetValor, 0f, 0f);
        next.LocalPosition = new Vector3(-StripWidth, 0f, 0f);
        after.LocalPosition = Vector3.Zero;
    }

    private void PlaySpin()
    {
        if (SpinSound is not null)
        {
            SpinSound.Pitch = speed;
            SpinSound.Play();
        }
    }

    private void PlayClip(int index)
    {
        if (startAndEndSound is not null && index < startAndEndClips.Length && startAndEndClips[index] is AudioClip clip)
        {
            startAndEndSound.Clip = clip;
            startAndEndSound.Play();
        }
    }

    private Hearth? Counter => hearthScript ?? managerScript?.hearthScript;

    private void StartBounty(int multiplier, string label) => Counter?.StartCoinsBounty(multiplier, label);

    private void GiveCoins(int coins)
    {
        if (managerScript is not null)
        {
            managerScript.DarCoinsBotin(coins);
        }
        else
        {
            Wallet?.GrantCoins(coins);
        }
    }

    private void GiveGems(int gems)
    {
        if (managerScript is not null)
        {
            managerScript.DarGemasBotin(gems);
        }
        else
        {
            Wallet?.GrantGems(gems);
        }
    }

    private Purse? Wallet
    {
        get
        {
            SaveLoad? save = uIAnimal?.saveScript ?? Counter?.saveScript ?? Engine.FindWithTag(Hearth.GameControllerTag)?.GetComponent<SaveLoad>();
            return save is null ? null : Purse.Of(save);
        }
    }
}
