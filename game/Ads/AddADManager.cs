using Kerbside.Engine.Assets;
using Kerbside.Engine.Objects;
using Kerbside.Game.Services;

namespace Kerbside.Game.Ads;

/// <summary>
/// Requests the "HomePage" placement 1.5 seconds (game time) after its scene starts, and makes sure one ad manager
/// object exists, kept across loads: found by name, else copied from the "ADManager" template.
/// </summary>
public sealed class AddADManager : Component
{
    public const string Placement = "HomePage";
    public const float Delay = 1.5f;

    public SceneObject? aDManager;

    protected override void OnCreate()
    {
        aDManager = Engine.Scenes.KeptScene.FindByName(ADManager.ResourceName) ?? Scene.FindByName(ADManager.ResourceName);
        if (aDManager == null)
        {
            if (AssetsManager.Instance.GetAsset(ADManager.ResourceName) is ObjectTemplate template)
            {
                var copy = template.Instantiate();
                copy.Name = template.Name;
                Scene.Add(copy);
                copy.KeepAcrossLoads();
                aDManager = copy;
            }
            else
            {
                // The placement itself needs no object, so it is still requested.
                Engine.Log.Write($"ads: the \"{ADManager.ResourceName}\" template is missing; no ad manager object is made.");
            }
        }
        Invoke(nameof(NoAwait), Delay);
    }

    public void NoAwait() => OpenAD.Instance.YSAD(Placement, false);
}
