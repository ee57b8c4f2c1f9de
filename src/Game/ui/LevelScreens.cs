using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Rendering;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>
/// Puts the round screens into a level's canvas: the opening panel, the tutorial hint, the revive panel (opened by
/// the level's UI manager), the opponents' portrait row under the HUD and an off-screen arrow per opponent.
/// </summary>
public static class LevelScreens
{
    public const string SkinMaterialName = "CharacterSkin";

    /// <summary>Call after the level's <see cref="UIManager"/> is made, while the scene is being built.</summary>
    public static void AddTo(UIManager ui)
    {
        // a level started directly (not through the first scene) still gets its advert service
        if (AdManager.instance == null) new GameObject(nameof(AdManager)).AddComponent<AdManager>();
        var canvas = ui.hud?.GetComponentInParent<Canvas>(true) ?? UIFactory.CreateCanvas("LevelCanvas", 10);
        var root = canvas.Transform;

        var tutorial = UITutorial.Build(root);
        ui.tutorialCanvas = tutorial.GameObject;

        // the portraits share the top line with the count, at its right end
        var icons = ui.hud != null ? UIIconManager.Build(ui.hud.Transform, new Vector2(1f, 0.5f), 0f, new Vector2(1f, 0.5f)) : UIIconManager.Build(root);

        var revive = RevivePanel.Build(root, ui.hud);
        ui.RevivePanelOpened += revive.Open;

        // the opening panel starts the intro itself; the manager's stand-in line stays hidden
        ui.openingPanelPresent = true;
        ui.openingText?.Transform.Parent?.GameObject.SetActive(false);
        var opening = LevelStartPanel.Build(root, Title(SceneManager.ActiveSceneName), Array.Empty<Color4>());
        opening.Transform.SetAsLastSibling();
        revive.Transform.SetAsLastSibling();
        // the home menu stands over the level and holds the opening panel back until start is pressed
        HomeMenu.Build(root, opening, tutorial.GameObject);

        var dresser = new GameObject("RoundScreensDresser", root).AddComponent<RoundScreensDresser>();
        dresser.opening = opening;
        dresser.canvas = root;
        dresser.icons = icons;
    }


    /// <summary>"Level_1_Hospital" reads "Level 1 - Hospital".</summary>
    public static string Title(string sceneName)
    {
        var parts = sceneName.Split('_', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length >= 3 && parts[0] == "Level") return "Level " + parts[1] + " - " + string.Join(" ", parts, 2, parts.Length - 2);
        return sceneName.Replace('_', ' ');
    }

    /// <summary>The body colour a character was built with, read from its skin material; null when it has none.</summary>
    public static Color4? SkinColorOf(Brain brain)
    {
        var renderers = brain.Root.GetComponentsInChildren<MeshRenderer>(true);
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].SharedMaterial.Name == SkinMaterialName) return renderers[i].SharedMaterial.Color;
        return null;
    }
}

/// <summary>
/// At the level's start, once every opponent is known: fills the opening panel's slots with the fighters' colours,
/// gives each opponent its off-screen arrow, and fills the portrait row in a scene that does not dress its opponents.
/// </summary>
public sealed class RoundScreensDresser : Behaviour
{
    public LevelStartPanel? opening;
    public Transform? canvas;
    public UIIconManager? icons;

    protected override void Start()
    {
        var events = GameEvents.Instance;
        var colors = new List<Color4>();
        var player = events.playerBrain;
        colors.Add(player != null ? LevelScreens.SkinColorOf(player) ?? ScreenStyle.Gold : ScreenStyle.Gold);
        icons ??= UIIconManager.InstanceOrNull;
        // where the scene dresses its opponents, the dresser adds each portrait of the worn skin itself
        bool plainPortraits = SkinApplier.InstanceOrNull == null;
        var brains = events.availableRoundBrains;
        for (int i = 0; i < brains.Count; i++)
        {
            var brain = brains[i];
            var color = LevelScreens.SkinColorOf(brain) ?? ScreenStyle.Danger;
            colors.Add(color);
            if (plainPortraits) icons?.GetIcon(PortraitPainter.PlainLook(color), brain.Root.Name, brain);
            if (canvas != null)
            {
                var aim = brain.massControl?.Pelvis?.Transform ?? brain.Transform;
                Window_QuestPointer.Build(canvas, aim, color).Transform.SetAsFirstSibling();
            }
        }
        opening?.SetFighters(colors);
        AddThrowView();
    }

    /// <summary>
    /// Gives the level's follow camera its second camera for the slowed throw view, when the scene has none: a
    /// virtual camera on the main camera itself (so it keeps driving the view) and a second one, low in priority,
    /// steered by a fall-off camera with the same limits.
    /// </summary>
    private static void AddThrowView()
    {
        var follow = FollowCamera.InstanceOrNull;
        if (follow == null || follow.fallOffEventVCM != null) return;
        var main = follow.GetComponent<Camera>();
        var lens = CameraLens.Default;
        if (main != null)
        {
            lens.FieldOfView = main.FieldOfView;
            lens.NearClipPlane = main.NearClipPlane;
            lens.FarClipPlane = main.FarClipPlane;
        }
        var own = follow.GetComponent<VirtualCamera>() ?? follow.GameObject.AddComponent<VirtualCamera>();
        own.Lens = lens;
        own.Priority = 10;

        var second = new GameObject("FallOff VCM");
        second.Transform.SetPositionAndRotation(follow.Transform.Position, follow.Transform.Rotation);
        var vcm = second.AddComponent<VirtualCamera>();
        vcm.Lens = lens;
        vcm.Priority = FollowCamera.FallOffPriorityOff;
        var steer = second.AddComponent<FallOffCamera>();
        steer.zOffset = follow.zOffset * 0.8f;
        steer.minX = follow.minX;
        steer.maxX = follow.maxX;
        steer.minYRotation = follow.minYRotation;
        steer.maxYRotation = follow.maxYRotation;
        follow.fallOffEventVCM = vcm;
        follow.fallOffCameraControls = steer;
    }
}
