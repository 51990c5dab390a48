using System.Collections;
using Cityborne.Engine;

namespace Game.GlobalComponent;

/// <summary>On templates that give themselves back: switches off after a moment and returns on disable.</summary>
public sealed class PoolHandlerObj : Script
{
    public const float LifeSeconds = 1.5f;

    protected override void OnEnable() => StartCoroutine(Deactivae());

    private IEnumerator Deactivae()
    {
        yield return new WaitForSeconds(LifeSeconds);
        gameObject.SetActive(false);
    }

    protected override void OnDisable() => PoolManager.InstanceOrNull?.ReturnToPool(gameObject);
}
