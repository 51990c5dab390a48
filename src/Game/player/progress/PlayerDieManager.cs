using System.Collections;
using System.Numerics;
using Cityborne.Engine;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Managers;
using Game.UI;

namespace Game.Character;

/// <summary>The kinds of death the achievements count.</summary>
public enum DethType
{
    None = 0, Drowing = 1, Falling = 2, Explosion = 3, CarAccident = 4, Shooting = 5,
}

/// <summary>The HUD objects of the death sequence.</summary>
[Serializable]
public sealed class UILinks
{
    /// <summary>The HUD's panel manager; without one the dead panel is only switched on and off.</summary>
    public MenuPanelManager? MenuManager;
    public GameObject? DeadPanel;
    /// <summary>A full-screen black picture whose opacity the sequence fades.</summary>
    public Image? BlackScreen;
    public Text? DeadMessageText;
}

/// <summary>A special ragdoll for a kind of last damage.</summary>
[Serializable]
public sealed class RagdolChanger
{
    public DamageType LastHitDamageType;
    public GameObject? ChangedRagdoll;
}

/// <summary>
/// What follows the player's death in the open world: the dead panel over a black screen, the message
/// typed and erased, enemies cleared around the body, the player put back at a hospital, a police station
/// or the nearest port, and the death cause for quests and achievements. A game mode may run its own
/// sequence instead.
/// </summary>
public sealed class PlayerDieManager : Script
{
    public const float DeadEventDelay = 2f;
    public const float ClearAroundRadius = 160f;

    public UILinks Links = new();
    public float BlackScreenLevel = 1f;
    public float FadeSpeed = 0.1f;
    public string DeadMessage = "KNOCKED OUT";
    public float TextTypingDelay = 0.2f;
    public float WaitingTime = 1f;
    public bool LostWeaponAfterDead = true;
    public int HospitalRessurectCost = 1000, PoliceRessurectCost = 1000;
    public GameObject? HospitalRessurectPoint, PoliceRessurectPoint;
    public GameObject[] Ports = [];
    [NotCopied] public bool dieInCar;
    public RagdolChanger[] RagdolChangers = [];
    [NotCopied] private bool deadEventTriggered;
    [NonSerialized] private Func<IEnumerator>? m_PlayerDieCoroutine;

    public delegate void TimedEvent(float time);

    /// <summary>Raised with the game time of the death.</summary>
    public event TimedEvent? PlayerDiedEvent;

    /// <summary>Raised with the game time when the player is back in the world.</summary>
    public event TimedEvent? PlayerResurrectEvent;

    /// <summary>The cause, 2 s after the sequence ends (the quest and achievement hubs listen).</summary>
    public event Action<DethType>? PlayerDeadEvent;

    /// <summary>Drowning or a police kill takes the current weapon; the weapons listen.</summary>
    public event Action? CurrentWeaponLost;

    /// <summary>The advertising layer's resurrection offer, with its answer; none: no offer.</summary>
    [NonSerialized] public Action<Action<bool>>? OfferRessurectAssistance;

    public static PlayerDieManager? Instance => HostSingleton<PlayerDieManager>.GetOrFind();

    protected override void Awake() => HostSingleton<PlayerDieManager>.Publish(this);

    protected override void OnDestroy() => HostSingleton<PlayerDieManager>.Clear(this);

    public Player? player => PlayerManager.Instance?.Player ?? PlayerInteractionsManager.Instance?.Player;

    public bool DeadEventTriggered => deadEventTriggered;

    /// <summary>The replacement sequence of a game mode when set, else the standard one.</summary>
    public Func<IEnumerator> PlayerDieCoroutine
    {
        get => m_PlayerDieCoroutine ?? OnPlayerDieCoroutine;
        set => m_PlayerDieCoroutine = value;
    }

    /// <summary>Game modes clear their sequence when they end.</summary>
    public void ClearPlayerDieCoroutine() => m_PlayerDieCoroutine = null;

    public void ResetDeadEventTriggered() => deadEventTriggered = false;

    public void ResetPanel()
    {
        SetBlack(0f);
        if (Links.DeadMessageText != null) Links.DeadMessageText.text = "";
    }

    public GameObject? GetSpecificRagdoll(DamageType lastDamageType)
    {
        foreach (var c in RagdolChangers)
            if (c.LastHitDamageType == lastDamageType) return c.ChangedRagdoll;
        return null;
    }

    public void OnPlayerDie()
    {
        Time.timeScale = 1f;
        if (deadEventTriggered) return;
        deadEventTriggered = true;
        ResetPanel();
        PlayerDiedEvent?.Invoke(Time.time);
        PlayerInteractionsManager.Instance?.SwitchInOutVehicleButtons(false, false, false);
        StartCoroutine(PlayerDieCoroutine());
    }

    /// <summary>The standard sequence. Letters and waits run on real time and fades one step a frame, so a pause cannot stop it.</summary>
    public IEnumerator OnPlayerDieCoroutine()
    {
        Time.timeScale = 1f;
        var menu = Links.MenuManager;
        var deadPanelAnimator = Links.DeadPanel != null ? Links.DeadPanel.GetComponent<Animator>() : null;
        var openBefore = menu != null ? menu.GetCurrentPanel() : null;
        if (menu != null && deadPanelAnimator != null) menu.OpenPanel(deadPanelAnimator);
        else Links.DeadPanel?.SetActive(true);
        for (float a = 0f; a < BlackScreenLevel; )
        {
            a = MathF.Min(BlackScreenLevel, a + FadeSpeed);
            SetBlack(a);
            yield return null;
        }

        var p = player;
        if (p != null) EntityManager.Instance.ReturnToPoolAllEnemiesAroundPoint(p.transform.position, ClearAroundRadius);
        // The police forget him, and so do their friends.
        if (FactionsManager.InstanceOrNull is { } factions)
        {
            factions.ChangePlayerRelations(Faction.Police, Relations.Neutral);
            factions.ChangeFriendlyFactionsRelation(Faction.Police, Relations.Neutral);
        }
        UniversalYesNoPanel.CanShow = false;
        OfferRessurectAssistance?.Invoke(PayRessurectCost);
        RessurectPlayer();

        var text = Links.DeadMessageText;
        string message = DeadMessage ?? "";
        for (int i = 1; i <= message.Length; i++)
        {
            if (text != null) text.text = message[..i];
            yield return new WaitForSecondsRealtime(TextTypingDelay);
        }
        yield return new WaitForSecondsRealtime(WaitingTime);
        for (int i = message.Length - 1; i >= 0; i--)
        {
            if (text != null) text.text = message[..i];
            yield return new WaitForSecondsRealtime(TextTypingDelay / 2f);
        }

        UniversalYesNoPanel.CanShow = true;
        deadEventTriggered = false;
        for (float a = BlackAlpha; a > 0f; )
        {
            a -= 2f * FadeSpeed;
            SetBlack(MathF.Max(0f, a));
            yield return null;
        }

        if (menu != null && deadPanelAnimator != null) menu.OpenPanel(openBefore);
        else Links.DeadPanel?.SetActive(false);
        Controls.SetControlsSubPanel(ControlsType.Character, 0);
        // A death while this sequence ran (after he was put back) was turned away; it gets its own now,
        // else he would lie dead with nothing to bring him back.
        if (player is { Dead: true }) OnPlayerDie();
        yield return new WaitForSeconds(DeadEventDelay);
        PlayerDeadEvent?.Invoke(DeathCause());
    }

    /// <summary>The cause from the vehicle flag (read once) or the last damage kind.</summary>
    public DethType DeathCause()
    {
        if (dieInCar)
        {
            dieInCar = false;
            return DethType.CarAccident;
        }
        return player?.LastDamageType switch
        {
            DamageType.Water => DethType.Drowing,
            DamageType.Explosion => DethType.Explosion,
            DamageType.Collision => DethType.Falling,
            DamageType.Bullet => DethType.Shooting,
            _ => DethType.None,
        };
    }

    /// <summary>Puts the player back: at the nearest port after drowning, at the police after a police kill, else at the hospital.</summary>
    public void RessurectPlayer()
    {
        var p = player;
        if (p == null) return;
        var lastDamage = p.LastDamageType;
        var lastOwner = p.LastHitOwner;
        p.Resurrect();
        GameObject? point;
        if (lastDamage == DamageType.Water)
        {
            if (LostWeaponAfterDead) CurrentWeaponLost?.Invoke();
            point = NearestPort(p.transform.position);
        }
        else if (lastOwner != null && lastOwner.Faction == Faction.Police)
        {
            if (LostWeaponAfterDead) CurrentWeaponLost?.Invoke();
            point = PoliceRessurectPoint;
        }
        else point = HospitalRessurectPoint;

        if (point != null) p.PlaceAt(point.transform.position, point.transform.rotation);
        PlayerResurrectEvent?.Invoke(Time.time);
    }

    /// <summary>The first of the nearest ports (a later one wins only when strictly nearer).</summary>
    public GameObject? NearestPort(Vector3 from)
    {
        GameObject? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var port in Ports)
        {
            if (port == null) continue;
            float d = Vector3.DistanceSquared(from, port.transform.position);
            if (best == null || d < bestD) { best = port; bestD = d; }
        }
        return best;
    }

    /// <summary>The answer to the resurrection offer; the sequence charges nothing either way.</summary>
    public void PayRessurectCost(bool answer) { }

    private float BlackAlpha => Links.BlackScreen != null ? Links.BlackScreen.color.a : 0f;

    private void SetBlack(float alpha)
    {
        var image = Links.BlackScreen;
        if (image == null) return;
        var c = image.color;
        image.color = new Color(c.r, c.g, c.b, alpha);
    }
}

/// <summary>A developer aid: kills the player's current hit target on a key or the HUD button.</summary>
public sealed class PlayerKiller : Script
{
    public GameObject? KillButton;
    public KeyCode KillKey = KeyCode.KeypadMinus;

    protected override void Awake() => KillButton?.SetActive(Application.isDevelopmentBuild);

    protected override void Update()
    {
        if (Cityborne.Engine.Input.GetKeyDown(KillKey)) KillPlayer();
    }

    public void KillPlayer() => PlayerManager.Instance?.PlayerAsTarget?.Die();
}
