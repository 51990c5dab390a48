using System.Numerics;
using Cityborne.Engine;
using Game.GlobalComponent;

namespace Game.Character.CharacterController;

/// <summary>Drowns the NPC or ragdoll it is given once the water stands deeper than <see cref="DepthForDrowning"/> over it.</summary>
public class CharacterWaterSensor : WaterSensor
{
    public const float slowUpdateTime = 0.25f;
    /// <summary>Water this far over the body's feet shows the splash.</summary>
    public const float EffectDepth = 0.2f;

    public ParticleSystem? WaterEffect;
    public float DepthForDrowning = 1.6f;

    [NotCopied] private HitEntity? currentHitEntity;
    [NotCopied] private SlowUpdateProc? slowUpdateProc;

    public HitEntity? CurrentHitEntity => currentHitEntity;

    protected override void Awake()
    {
        base.Awake();
        WaterEffect?.Stop();
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, slowUpdateTime);
    }

    public void Init(HitEntity hitEntity)
    {
        Init();
        currentHitEntity = hitEntity;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        slowUpdateProc?.ProceedOnFixedUpdate();
    }

    private void SlowUpdate()
    {
        if (currentHitEntity == null) return;
        CheckDepth(waterHeight);
    }

    /// <summary>One look at the water: drowns the entity in deep water, else clears its in-water flag; moves the splash.</summary>
    public void CheckDepth(float water)
    {
        if (currentHitEntity == null) return;
        float y = currentHitEntity.transform.position.Y;
        if (water >= y + DepthForDrowning) currentHitEntity.Drowning(water - DepthForDrowning, 1f);
        else currentHitEntity.IsInWater = false;
        if (WaterEffect == null) return;
        if (water >= y + EffectDepth)
        {
            var p = transform.position;
            WaterEffect.transform.position = new Vector3(p.X, water, p.Z);
            if (!WaterEffect.isPlaying) WaterEffect.Play(true);
        }
        else WaterEffect.Stop();
    }
}
