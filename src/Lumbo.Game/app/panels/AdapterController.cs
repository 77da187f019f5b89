using Lumbo.Engine;
using Lumbo.Engine.Rendering;

namespace Lumbo.Game.App;

/// <summary>The parts of the ad frame around the board.</summary>
public enum AdapterUIType
{
    AdapterUITypeSky = 0,
    AdapterUITypeChain = 1,
    AdapterUITypeTree = 2,
}

/// <summary>
/// The decorative frame around the board ("panel_adapter_ui"): while a dialog is open its sky and shrubs are
/// drawn in front of the board, otherwise behind it.
/// </summary>
public sealed class AdapterController : UIPanelBase
{
    public static AdapterController? Instance
    {
        get => WorldOne<AdapterController>.Current.Value;
        private set => WorldOne<AdapterController>.Current.Value = value;
    }

    public GameObject? top_sky;
    public GameObject? top_chain;
    public GameObject? bottom_tree;

    public AdapterController()
    {
        stop_game = false;
        show_adps = false;
        show_tops = false;
    }

    protected override void Awake()
    {
        Instance = this;
        top_sky = Find("top_sky");
        top_chain = Find("top_chain");
        bottom_tree = Find("bottom_tree");
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void Show(AdapterUIType type) => Part(type)?.SetActive(true);

    public void Hide(AdapterUIType type) => Part(type)?.SetActive(false);

    // The tree would come in front of the dialogs here (45), bright over their dim and over the jars' amounts; it
    // stays under the jars, and so under every dim, and only takes the dialog-time picture.
    public void BringMiddleToFront() => Layer(25, TreeBackOrder, SpriteName.home_shrub2);

    public void BringMiddleToBack() => Layer(0, TreeBackOrder, SpriteName.home_shrub);

    // Under the jars (17) and the money tips (18).
    private const int TreeBackOrder = 16;

    public SpriteRenderer? GetTopChain() => top_chain?.GetComponent<SpriteRenderer>();

    private GameObject? Part(AdapterUIType type) => type switch
    {
        AdapterUIType.AdapterUITypeSky => top_sky,
        AdapterUIType.AdapterUITypeChain => top_chain,
        AdapterUIType.AdapterUITypeTree => bottom_tree,
        _ => null,
    };

    private void Layer(int sky, int tree, string treeSprite)
    {
        var skyRenderer = top_sky?.GetComponent<SpriteRenderer>();
        if (skyRenderer != null)
        {
            skyRenderer.SortingOrder = sky;
        }

        var treeRenderer = bottom_tree?.GetComponent<SpriteRenderer>();
        if (treeRenderer != null)
        {
            treeRenderer.SortingOrder = tree;
            SpriteManager.Shared().LoadSpriteRendererPath(treeRenderer, treeSprite, AtlasName.Home);
        }
    }
}
