using System.Globalization;
using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The coin counter and the piggy bank. Shows the coin balance and is the way other components
/// grant coins (the balance itself is the scene's <see cref="Purse"/>'s; <see cref="diamons"/>
/// follows its changes). The bank fills from the heart gauge while the game is open and, one
/// coin per two minutes of the tamper-resistant clock, while it is away, up to
/// <see cref="maxBagCoins"/>; a claim flies its coins one by one to the counter.
/// </summary>
public sealed partial class Hearth : Component
{
    public const string GameControllerTag = "GameController";
    public const int PoolSize = 80;
    public const int DoubledClaim = 200;
    public const int SecondsPerCoin = 120;

    /// <summary>The bank runs in this scene (false where only the counter is wanted).</summary>
    public bool isAnimalScene = true;

    /// <summary>The heart gauge; its maximum is the number of ticks per bank coin.</summary>
    public Slider? sliderHearth;

    /// <summary>The coin balance as shown (a copy of the record's coins).</summary>
    public int diamons;

    /// <summary>Seconds since the last gauge tick.</summary>
    public float timer;

    /// <summary>Seconds between gauge ticks.</summary>
    public float maxTimer = 5f;

    /// <summary>The coin counter's number.</summary>
    public Text? heartText;

    /// <summary>Found at start on the object tagged "GameController".</summary>
    public SaveLoad? saveScript;

    /// <summary>UI sounds: the coin-to-bag and bag-coins clips.</summary>
    public SoundUIManager? soundManager;

    /// <summary>True on the selection screen.</summary>
    public bool sceneSelectionMode;

    /// <summary>Whether the gauge ticks although <see cref="sceneSelectionMode"/> is on (the hub carries the bank).</summary>
    public bool gaugeInSelection;

    /// <summary>The number shown on the bank.</summary>
    public Text? coinBagCounterText;

    /// <summary>The full-bank popup; opened and closed through its animator's "Activo".</summary>
    public GameObject? popPigCoins;

    /// <summary>The bank button: gauge coins fly into it, claimed coins out of it.</summary>
    public GameObject? buttonPigCoins;

    /// <summary>Coins in the bank (a copy of "BagCoins").</summary>
    public int bagCoins;

    public int maxBagCoins = 100;

    /// <summary>Template of a flying coin, and the point where gauge coins appear.</summary>
    public GameObject? coinBar;

    public readonly List<GameObject> poolCoin = new(PoolSize);

    /// <summary>The coin counter; claimed coins fly to it.</summary>
    public GameObject? coinCounter;

    /// <summary>Shown while a claim runs: it takes every press.</summary>
    public GameObject? lockUIPanel;

    /// <summary>
    /// True while something else stands in front of the scene (a popup, a story, a menu): a full
    /// bank's card waits for it to close instead of opening over it. Asked twice a second while the
    /// card waits; must not allocate.
    /// </summary>
    public Func<bool>? SomethingInFront;

    /// <summary>The animal scene's controller: no popup and no gauge-coin flight during its mini-game.</summary>
    public GameManager? gameManager;

    /// <summary>The visiting fairy (hidden between visits); none where she does not come.</summary>
    public GameObject? fairyObj;

    /// <summary>The device-clock hour seen by the last fairy decision.</summary>
    public int generatedHourFairy;

    /// <summary>The game has the focus.</summary>
    public bool appFocus = true;

    /// <summary>Seconds a first run of the game waits before the fairy's first visit.</summary>
    public const float FirstVisitDelay = 300f;

    /// <summary>Multiplier of the running coin bounty, -1 when none.</summary>
    public int valueToAddDiamons = -1;

    /// <summary>Minutes left of the running bounty, as its label shows them.</summary>
    public int timeRemaining;

    /// <summary>The device-clock hour and minute seen by the last bounty resume.</summary>
    public int hourCoinsBounty;
    public int minutesCoinsBounty;

    /// <summary>The tips popup of the animal scene; bool "Activo".</summary>
    public Animator? MenuTip;

    /// <summary>The running bounty's label (hidden when none runs).</summary>
    public GameObject? bountyTextObj;
    public Text? bountyText;

    /// <summary>Gauge seconds per tick for each bounty multiplier; without one a tick takes five seconds.</summary>
    public static float PeriodFor(int multiplier) => multiplier switch
    {
        2 => 2.5f,
        3 => 1.6f,
        5 => 1f,
        _ => BasePeriod,
    };

    public const float BasePeriod = 5f;
    public const int BountyMinutes = 30;

    /// <summary>No counter pulse is running.</summary>
    public bool endPunchCoin = true;

    private const float FlightSeconds = 0.6f;
    private const float AddDelay = 0.8f;
    private const float PulseSeconds = 0.2f;
    private const float ClaimStartDelay = 0.5f;
    private const float OfferLookEvery = 0.5f;

    private Purse? purse;
    private Action<Purse>? followPurse;
    private readonly Flight[] flights = new Flight[PoolSize];
    private readonly Queue<float> pendingAdds = new(256);
    private bool claiming;
    private float claimWait;
    private float claimProgress;
    private int claimMoved;
    private int claimTotal;
    private bool offerWaiting;
    private float offerLook;
    private float pulseTime = -1f;
    private bool lostFocusThisRun;
    private int shownBank;

    /// <summary>A claim is running (the input lock is up until every coin has flown).</summary>
    public bool Claiming => claiming;

    private struct Flight
    {
        public bool Active;
        public bool ToBank;
        public float Elapsed;
        public Vector3 From;
    }

    protected override void Start()
    {
        saveScript = Engine.FindWithTag(GameControllerTag)?.GetComponent<SaveLoad>();
        if (saveScript is not null)
        {
            purse = Purse.Of(saveScript);
            purse.Changed += followPurse ??= FollowPurse;
        }
        Invoke(nameof(RefreshSave), RefreshSave, 1f);
        if (!isAnimalScene)
        {
            return;
        }
        MakePool();
        CountAbsence();
        LoadBank();
        StoreSecondsRemaining();
        ShowBank(bagCoins);
    }

    protected override void OnDestroy()
    {
        if (purse is not null && followPurse is not null)
        {
            purse.Changed -= followPurse;
        }
    }

    protected override void Update()
    {
        if (!isAnimalScene)
        {
            return;
        }
        float dt = Engine.Time.DeltaTime;
        if (!sceneSelectionMode || gaugeInSelection)
        {
            timer += dt;
            if (timer >= maxTimer)
            {
                Presion();
                timer = 0f;
            }
        }
        StepOffer(dt);
        StepClaim(dt);
        StepAdds(dt);
        StepFlights(dt);
        StepPulse(dt);
    }

    /// <summary>Adds <paramref name="mount"/> coins to the balance (saved at once); the counter follows.</summary>
    public void GiveCoins(int mount) => purse?.GrantCoins(mount);

    /// <summary>Writes the shown balance into the counter.</summary>
    public void Refresh()
    {
        if (heartText is not null)
        {
            heartText.WriteNumber(diamons);
        }
    }

    /// <summary>One gauge tick: a full gauge drops a coin into the bank.</summary>
    public void Presion()
    {
        if (bagCoins >= maxBagCoins || claiming)
        {
            return;
        }
        if (sliderHearth is null)
        {
            return;
        }
        sliderHearth.Value += 1f;
        if (sliderHearth.Value < sliderHearth.MaxValue)
        {
            return;
        }
        bagCoins++;
        Engine.Prefs.SetInt(PrefKeys.BagCoins, bagCoins);
        if (bagCoins >= maxBagCoins)
        {
            OfferFullBank();
        }
        sliderHearth.Value = 0f;
        if (gameManager is { inMiniGame: true } || !FlyToBank())
        {
            ShowBank(bagCoins);
        }
    }

    /// <summary>
    /// The bank became full by itself: its card opens now if nothing else is in front, otherwise
    /// as soon as that has closed (a story read at night is not covered by it).
    /// </summary>
    public void OfferFullBank()
    {
        offerWaiting = true;
        offerLook = 0f;
        StepOffer(OfferLookEvery);
    }

    private void StepOffer(float dt)
    {
        if (!offerWaiting)
        {
            return;
        }
        offerLook += dt;
        if (offerLook < OfferLookEvery)
        {
            return;
        }
        offerLook = 0f;
        // The stored count: at start the offer comes before the bank is loaded.
        if (Engine.Prefs.GetInt(PrefKeys.BagCoins, 0) < maxBagCoins)
        {
            // Claimed by the bank button meanwhile: nothing left to offer.
            offerWaiting = false;
            return;
        }
        if (claiming || gameManager is { inMiniGame: true } || SomethingInFront?.Invoke() == true)
        {
            return;
        }
        OpenBagCoinsPop();
    }

    /// <summary>Opens the full-bank popup (also bound to the bank button).</summary>
    public void OpenBagCoinsPop()
    {
        if (popPigCoins is null || claiming || gameManager is { inMiniGame: true })
        {
            return;
        }
        offerWaiting = false;
        popPigCoins.SetActive(true);
        popPigCoins.GetComponent<PiggyBank>()?.Show();
        popPigCoins.GetComponent<Animator>()?.SetBool("Activo", true);
    }

    /// <summary>Bound to the popup's claim button.</summary>
    public void NormalBagClaim()
    {
        if (!claiming && bagCoins > 0)
        {
            StartClaim(bagCoins);
        }
    }

    /// <summary>Bound to the popup's double button: the calm video pays 200 coins.</summary>
    public void DoubleCoins()
    {
        if (!claiming)
        {
            // The video may end after this scene is gone: a destroyed bank pays nothing.
            Wisp.Ads?.ShowVideoAd(() =>
            {
                if (!IsDestroyed)
                {
                    DoubleCallBack();
                }
            });
        }
    }

    /// <summary>The video was watched to the end: the bank holds 200 and they fly.</summary>
    public void DoubleCallBack()
    {
        if (claiming)
        {
            return;
        }
        // Not stored in the bank first: the claim pays the 200 and empties the bank in one write.
        bagCoins = DoubledClaim;
        ShowBank(bagCoins);
        StartClaim(DoubledClaim);
    }

    /// <summary>
    /// One claimed coin lands on the counter, which counts it. The claim's coins were all saved in
    /// the balance when it started; only the counter follows them here.
    /// </summary>
    public void AddBagCoins()
    {
        purse?.Land(1);
        if (sliderHearth is not null)
        {
            sliderHearth.Value = 0f;
        }
        ShowBank(Math.Max(0, shownBank - 1));
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        appFocus = hasFocus;
        if (isAnimalScene)
        {
            FollowFocusInBank(hasFocus);
        }
        // A fairy on her way across is left to finish; otherwise the refresh runs as at start.
        if (hasFocus && fairyObj is not { ActiveSelf: true })
        {
            RefreshSave();
        }
    }

    private void FollowFocusInBank(bool hasFocus)
    {
        if (!hasFocus)
        {
            lostFocusThisRun = true;
            StoreMoment();
            return;
        }
        // Launch brings a focus gain next to the start: only an absence that began with a focus
        // loss in this run is counted here, the rest was counted by the start.
        if (lostFocusThisRun)
        {
            lostFocusThisRun = false;
            CountAbsence();
            // Food may have come due while away: the template checks its dishes again.
            gameManager?.animal?.animalScene?.Init();
        }
        LoadBank();
        ShowBank(bagCoins);
    }

    protected override void OnApplicationQuit()
    {
        if (!isAnimalScene)
        {
            return;
        }
        DateTime now = StoreMoment();
        Log("Saving " + now.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + " Faltan " + ((maxBagCoins - bagCoins) * 2).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The moment the bank stops filling, in the form "HearthCoins" keeps it.</summary>
    public static string EncodeMoment(DateTime moment) => moment.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>The moment kept under "HearthCoins"; false for text that is no moment.</summary>
    public static bool TryDecodeMoment(string text, out DateTime moment)
    {
        moment = default;
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long binary))
        {
            return false;
        }
        try
        {
            moment = DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Coins earned over an absence: whole minutes (halves to even), two per coin; negative when the clock went back.</summary>
    public static int CoinsFor(TimeSpan away)
    {
        double minutes = Math.Round(away.TotalMinutes, MidpointRounding.ToEven);
        return (int)Math.Clamp(minutes / 2, int.MinValue, int.MaxValue);
    }

    private DateTime StoreMoment()
    {
        DateTime now = Engine.SecureClock.Now;
        Engine.Prefs.SetString(PrefKeys.HearthCoins, EncodeMoment(now));
        bagCoins = Math.Max(0, Engine.Prefs.GetInt(PrefKeys.BagCoins, 0));
        StoreSecondsRemaining();
        return now;
    }

    /// <summary>
    /// Adds the coins of the time since the stored moment, once: the moment is used up here and
    /// written again at the next focus loss or quit.
    /// </summary>
    private void CountAbsence()
    {
        if (!Engine.Prefs.HasKey(PrefKeys.HearthCoins))
        {
            return;
        }
        string text = Engine.Prefs.GetString(PrefKeys.HearthCoins);
        Engine.Prefs.DeleteKey(PrefKeys.HearthCoins);
        if (!TryDecodeMoment(text, out DateTime since))
        {
            Log("Bank moment unreadable, no offline coins: " + text);
            return;
        }
        long sum = (long)Engine.Prefs.GetInt(PrefKeys.BagCoins, 0) + CoinsFor(Engine.SecureClock.Now - since);
        bool full = sum >= maxBagCoins;
        Engine.Prefs.SetInt(PrefKeys.BagCoins, (int)Math.Clamp(sum, int.MinValue, maxBagCoins));
        if (full)
        {
            OfferFullBank();
        }
    }

    private void LoadBank()
    {
        bagCoins = Engine.Prefs.GetInt(PrefKeys.BagCoins, 0);
        if (bagCoins < 0)
        {
            bagCoins = 0;
            Engine.Prefs.SetInt(PrefKeys.BagCoins, 0);
        }
    }

    private void StoreSecondsRemaining() =>
        Engine.Prefs.SetInt(PrefKeys.BankSecondsRemaining, Math.Max(0, maxBagCoins - bagCoins) * SecondsPerCoin);

    private void ShowBank(int count)
    {
        shownBank = count;
        if (coinBagCounterText is not null)
        {
            coinBagCounterText.WriteNumber(count);
        }
    }

    private void MakePool()
    {
        if (coinBar is null || poolCoin.Count > 0)
        {
            return;
        }
        for (int i = 0; i < PoolSize; i++)
        {
            GameObject coin = GameObject.Instantiate(coinBar, Transform);
            coin.Name = "FlyingCoin";
            coin.Transform.Position = coinBar.Transform.Position;
            coin.SetActive(false);
            poolCoin.Add(coin);
        }
    }

    /// <summary>
    /// Pays the claim's coins into the balance and empties the bank in one commit, so a game stopped
    /// at any moment of the claim has the coins exactly once, in the bank or in the balance, and the
    /// record is written once rather than once a coin. The coins then fly and the counter climbs as
    /// each lands.
    /// </summary>
    private void StartClaim(int coins)
    {
        if (purse is null)
        {
            // No record to pay into: the bank keeps its coins.
            return;
        }
        if (popPigCoins?.GetComponent<Animator>() is { } popup)
        {
            popup.SetBool("Activo", false);
        }
        lockUIPanel?.SetActive(true);
        claiming = true;
        claimWait = ClaimStartDelay;
        claimProgress = 0f;
        claimMoved = 0;
        claimTotal = coins;
        Engine.Prefs.Together(() =>
        {
            purse.GrantArriving(coins);
            bagCoins = 0;
            Engine.Prefs.SetInt(PrefKeys.BagCoins, 0);
            Engine.Prefs.DeleteKey(PrefKeys.HearthCoins);
            StoreSecondsRemaining();
        });
    }

    private void StepClaim(float dt)
    {
        if (!claiming)
        {
            return;
        }
        if (claimWait > 0f)
        {
            claimWait -= dt;
            return;
        }
        if (claimMoved >= claimTotal)
        {
            // The last coins still land after the last has left the bank.
            if (pendingAdds.Count > 0)
            {
                return;
            }
            lockUIPanel?.SetActive(false);
            claiming = false;
            // Anything not landed yet reaches the counters now, so they end on the saved balance.
            purse?.Land();
            ShowBank(bagCoins);
            return;
        }
        claimProgress += 50f * dt;
        if (claimProgress > 1f)
        {
            claimProgress = 0f;
            claimMoved++;
            FlyToCounter();
            pendingAdds.Enqueue(AddDelay);
            if (claimMoved % 3 == 1)
            {
                soundManager?.PlayBagCoins();
            }
        }
    }

    private void StepAdds(float dt)
    {
        int count = pendingAdds.Count;
        for (int i = 0; i < count; i++)
        {
            float left = pendingAdds.Dequeue() - dt;
            if (left <= 0f)
            {
                AddBagCoins();
            }
            else
            {
                pendingAdds.Enqueue(left);
            }
        }
    }

    /// <summary>A gauge coin rises from the heart into the bank; false when the first coin is still flying.</summary>
    private bool FlyToBank()
    {
        if (poolCoin.Count == 0 || flights[0].Active || coinBar is null || !BankShown)
        {
            return false;
        }
        Launch(0, coinBar.Transform.Position, toBank: true);
        if (appFocus)
        {
            soundManager?.PlayCoinToBag();
        }
        return true;
    }

    private void FlyToCounter()
    {
        if (!BankShown || coinCounter is null)
        {
            return;
        }
        for (int i = 0; i < poolCoin.Count; i++)
        {
            if (!poolCoin[i].ActiveSelf)
            {
                Vector3 jitter = new(Engine.Random.Range(-8, 8), Engine.Random.Range(-8, 8), 0f);
                Launch(i, buttonPigCoins.Transform.Position + jitter, toBank: false);
                return;
            }
        }
    }

    /// <summary>
    /// Coins fly only over a screen that shows the bank; on one without it (the hub's title and
    /// friends page) they would cross a picture with neither end in it, so they are paid unseen.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(buttonPigCoins))]
    private bool BankShown => buttonPigCoins is { ActiveInHierarchy: true };

    private void Launch(int index, Vector3 from, bool toBank)
    {
        GameObject coin = poolCoin[index];
        coin.Transform.Position = from;
        coin.Transform.LocalScale = Vector3.One;
        coin.SetActive(true);
        flights[index] = new Flight { Active = true, ToBank = toBank, Elapsed = 0f, From = from };
    }

    private void StepFlights(float dt)
    {
        for (int i = 0; i < poolCoin.Count; i++)
        {
            ref Flight f = ref flights[i];
            if (!f.Active)
            {
                continue;
            }
            f.Elapsed += dt;
            GameObject? target = f.ToBank ? buttonPigCoins : coinCounter;
            Vector3 to = target?.Transform.Position ?? f.From;
            float t = Math.Clamp(f.Elapsed / FlightSeconds, 0f, 1f);
            // In-circular: a slow lift-off, then a quick swoop into the target.
            float eased = 1f - MathF.Sqrt(1f - t * t);
            GameObject coin = poolCoin[i];
            coin.Transform.Position = Vector3.Lerp(f.From, to, eased);
            if (f.ToBank)
            {
                float punch = f.Elapsed < 0.5f ? 0.3f * MathF.Sin(MathF.PI * f.Elapsed / 0.5f) : 0f;
                coin.Transform.LocalScale = new Vector3(1f + punch, 1f + punch, 1f);
            }
            if (t >= 1f)
            {
                f.Active = false;
                coin.SetActive(false);
                if (f.ToBank)
                {
                    ShowBank(bagCoins);
                }
                else
                {
                    PulseCounter();
                }
            }
        }
    }

    private void PulseCounter()
    {
        if (!endPunchCoin || coinCounter is null)
        {
            return;
        }
        endPunchCoin = false;
        pulseTime = 0f;
    }

    private void StepPulse(float dt)
    {
        if (pulseTime < 0f || coinCounter is null)
        {
            return;
        }
        pulseTime += dt;
        float s = pulseTime >= PulseSeconds ? 0f : 0.3f * MathF.Sin(MathF.PI * pulseTime / PulseSeconds);
        coinCounter.Transform.LocalScale = new Vector3(1f + s, 1f + s, 1f);
        if (pulseTime >= PulseSeconds)
        {
            pulseTime = -1f;
            endPunchCoin = true;
        }
    }

    /// <summary>
    /// A second after start and when focus comes back: the balance from the record, then the
    /// fairy's decision, a bounty won earlier resumed or ended, and the tips while they are due.
    /// </summary>
    public void RefreshSave()
    {
        if (saveScript is null)
        {
            return;
        }
        diamons = saveScript.Progreso.Coins;
        Refresh();
        if (sceneSelectionMode)
        {
            // The hub's gauge ticks too, so a bounty running shows and speeds it here as well; the
            // fairy and the tips belong to the animal scene.
            if (gaugeInSelection)
            {
                ResumeCoinsBounty();
            }
            return;
        }
        WakeFairy();
        if (!ResumeCoinsBounty())
        {
            return;
        }
        OpenMenuTip();
    }

    /// <summary>
    /// Shows the tips popup while they were never dismissed and the first-feeding tour has nothing
    /// left to lead: the card is the tour's last page, so it never covers a step still to be done.
    /// </summary>
    private void OpenMenuTip()
    {
        if (saveScript is null)
        {
            return;
        }
        bool dismissed = saveScript.Progreso.MenuTip;
        int step = Engine.Prefs.GetInt(PrefKeys.StepTutorial, 0);
        Log("Menu tip " + dismissed + " Step tuto " + step.ToString(CultureInfo.InvariantCulture));
        if (!dismissed && TutorialController.TipsDue(step))
        {
            ShowMenuTip();
        }
    }

    /// <summary>Opens the tips popup (the tour's end calls it once its reveal has gone).</summary>
    public void ShowMenuTip()
    {
        if (MenuTip is null || saveScript is { Progreso.MenuTip: true })
        {
            return;
        }
        MenuTip.GameObject.SetActive(true);
        MenuTip.SetBool("Activo", true);
    }

    /// <summary>Bound to the tips popup's close: the tips, and with them the first-feeding guidance, are over for good.</summary>
    public void CerrarMenuTip()
    {
        MenuTip?.SetBool("Activo", false);
        if (saveScript is not null)
        {
            saveScript.Progreso.MenuTip = true;
            saveScript.Save();
        }
    }

    /// <summary>
    /// A bounty kept in the record, resumed from the hour and minute now against the ones it was won
    /// at (dates are not compared). Both come from the tamper-resistant clock: a device clock moved
    /// forward would otherwise end the child's bounty early, and one moved back would stretch it.
    /// False when it ended in a way that ends the refresh too.
    /// </summary>
    private bool ResumeCoinsBounty()
    {
        if (saveScript is null)
        {
            return true;
        }
        SaveData record = saveScript.Progreso;
        DateTime now = Engine.SecureClock.Now;
        int h = now.Hour;
        int m = now.Minute;
        hourCoinsBounty = h;
        minutesCoinsBounty = m;
        if (!record.CoinsBounty)
        {
            RenewValues();
            return true;
        }
        Log("CoinsBounty count");
        int wonHour = record.HoursActivatedCoinsBounty;
        int wonMinute = record.MinutesActivatedCoinsBounty;
        if (wonMinute < BountyMinutes)
        {
            if (m >= wonMinute + BountyMinutes)
            {
                RenewValues();
                return true;
            }
            valueToAddDiamons = record.coinsValue;
            timeRemaining = wonMinute - m + BountyMinutes + 1;
            EnableTimingForDisableBounty();
            return true;
        }
        // Won in the second half of an hour: it ends in the next one.
        Log("CoinsBounty count Hour");
        valueToAddDiamons = record.coinsValue;
        minutesCoinsBounty = m - BountyMinutes;
        int wonAt = h == wonHour ? wonMinute : wonMinute - 60;
        Log("Bounty Finish in " + (wonHour + 1).ToString(CultureInfo.InvariantCulture) + "Hour " + (wonMinute - BountyMinutes).ToString(CultureInfo.InvariantCulture) + "Minutes");
        timeRemaining = Math.Abs(minutesCoinsBounty - wonAt);
        Log(timeRemaining.ToString(CultureInfo.InvariantCulture) + " timeRemaining");
        // Late in the hour it was won in, what is left is exactly this count, so it resumes like
        // any other; leaving it recorded but idle would slow the gauge for the rest of the bounty.
        timeRemaining++;
        int minuteAgain = Engine.SecureClock.Now.Minute;
        if (minuteAgain >= wonMinute - BountyMinutes && h != wonHour)
        {
            RenewValues();
            return false;
        }
        EnableTimingForDisableBounty();
        return true;
    }

    /// <summary>
    /// The fairy's decision, part of the refresh: she visits once in each device-clock hour in which
    /// the game is opened (only the hour is compared, so the same hour a day later brings no visit),
    /// and a first run of the game waits a while before her first visit. Does nothing without a fairy
    /// or on the selection screen.
    /// </summary>
    public void WakeFairy()
    {
        if (fairyObj is null || saveScript is null || sceneSelectionMode)
        {
            return;
        }
        SaveData record = saveScript.Progreso;
        int hour = Engine.DeviceClock.Now.Hour;
        generatedHourFairy = hour;
        Log(hour + "  ....  " + record.LastHourFairy);
        if (hour == record.LastHourFairy)
        {
            // Not this hour again. She is hidden between visits; showing now, she was sent moments
            // ago (a focus gain just before the start's refresh) and finishes her flight.
            return;
        }
        // Saved at once, so a visit this hour stays the only one however often the scene opens.
        record.LastHourFairy = hour;
        saveScript.Save();
        if (Engine.Prefs.GetInt(PrefKeys.FirstTimeApp) == 1)
        {
            Log("First Time");
            Engine.Prefs.SetInt(PrefKeys.FirstTimeApp, 0);
            Invoke(nameof(ShowFairyDelay), ShowFairyDelay, FirstVisitDelay);
            return;
        }
        Log("HADA...");
        ShowFairy();
    }

    /// <summary>The first run's delayed visit.</summary>
    public void ShowFairyDelay() => ShowFairy();

    private void ShowFairy()
    {
        if (fairyObj is null)
        {
            return;
        }
        fairyObj.SetActive(true);
        if (appFocus)
        {
            fairyObj.GetComponent<Fairy>()?.Init();
        }
    }



    /// <summary>A coin bounty won on the wheel: the gauge runs <paramref name="multiplier"/> times as fast for thirty minutes.</summary>
    public void StartCoinsBounty(int multiplier, string label)
    {
        valueToAddDiamons = multiplier;
        if (saveScript is not null)
        {
            SaveData record = saveScript.Progreso;
            record.coinsValue = multiplier;
            record.CoinsBounty = true;
            DateTime now = Engine.SecureClock.Now;
            record.HoursActivatedCoinsBounty = now.Hour;
            record.MinutesActivatedCoinsBounty = now.Minute;
        }
        bountyTextObj?.SetActive(true);
        if (bountyText is not null)
        {
            bountyText.Value = label;
        }
        timeRemaining = BountyMinutes + 1;
        EnableTimingForDisableBounty();
        saveScript?.Save();
    }

    /// <summary>Starts or resumes the bounty's countdown: one countdown only, a minute per step.</summary>
    public void EnableTimingForDisableBounty()
    {
        if (valueToAddDiamons is 2 or 3 or 5)
        {
            bountyTextObj?.SetActive(true);
            ShowBountyLabel();
            maxTimer = PeriodFor(valueToAddDiamons);
        }
        CancelInvoke(nameof(countTimer));
        InvokeRepeating(nameof(countTimer), countTimer, 0.1f, 60f);
    }

    /// <summary>One minute of the bounty gone; at none left the bounty ends.</summary>
    public void countTimer()
    {
        timeRemaining--;
        ShowBountyLabel();
        if (saveScript is { Progreso.CoinsBounty: true } && timeRemaining <= 0)
        {
            timeRemaining = 0;
            bountyTextObj?.SetActive(false);
            RenewValues();
        }
    }

    /// <summary>The end of a bounty: the gauge back to its calm pace, and no badge or countdown left behind.</summary>
    public void RenewValues()
    {
        Log("Renew BOunty Values++++++");
        // A bounty found over on resuming was still counting down on its badge before the game went away.
        bountyTextObj?.SetActive(false);
        CancelInvoke(nameof(countTimer));
        valueToAddDiamons = -1;
        timer = BasePeriod;
        if (saveScript is not null)
        {
            saveScript.Progreso.CoinsBounty = false;
            saveScript.Save();
        }
        maxTimer = BasePeriod;
    }

    private void ShowBountyLabel()
    {
        if (bountyText is not null)
        {
            // Written from characters: the minute changes without making a string.
            Span<char> label = stackalloc char[24];
            int length = FormatBountyLabel(label, valueToAddDiamons, timeRemaining);
            bountyText.Write(label[..length]);
        }
    }

    /// <summary>The label's text, for example 3x30m, into <paramref name="into"/>; returns its length.</summary>
    public static int FormatBountyLabel(Span<char> into, int multiplier, int minutes)
    {
        multiplier.TryFormat(into, out int length, provider: CultureInfo.InvariantCulture);
        into[length++] = 'x';
        minutes.TryFormat(into[length..], out int digits, provider: CultureInfo.InvariantCulture);
        length += digits;
        into[length++] = 'm';
        return length;
    }

    /// <summary>The purse changed (and saved): the shown balance follows.</summary>
    private void FollowPurse(Purse changed)
    {
        // Coins of a claim still in the air are in the balance already; the counter shows them as they land.
        diamons = changed.ShownCoins;
        Refresh();
    }

    /// <summary>The not-enough-coins popup; opened and closed through its animator's "Activo".</summary>
    public Animator? MenuDiamantesInsuficientes;

    /// <summary>The main screen's share button: a picture of the screen for the share sheet.</summary>
    public void ScreenShot() => Wisp.Share?.TakeFullScreenshoot();

    /// <summary>Coins are short: the soft "not enough" sound, and the popup that says how more come.</summary>
    public void AbrirObtenerMasDiamantes()
    {
        soundManager?.PressSound(NotEnoughSound);
        if (MenuDiamantesInsuficientes is not null)
        {
            MenuDiamantesInsuficientes.GameObject.SetActive(true);
            MenuDiamantesInsuficientes.SetBool("Activo", true);
        }
    }

    /// <summary>The not-enough-coins popup's own close control.</summary>
    public void CerrarObtenerMasDiamantes() => MenuDiamantesInsuficientes?.SetBool("Activo", false);

    private const int NotEnoughSound = 5;
}

/// <summary>The full-bank popup: the coins waiting, and the double button only for a full bank.</summary>
public sealed class PiggyBank : Component
{
    public Text? rewardedCoinsText;
    public GameObject? getx2Btn;

    public void Show()
    {
        int coins = Engine.Prefs.GetInt(PrefKeys.BagCoins, 0);
        if (rewardedCoinsText is not null)
        {
            rewardedCoinsText.Value = Math.Max(0, coins).ToString(CultureInfo.InvariantCulture);
        }
        getx2Btn?.SetActive(coins >= 100);
    }
}
