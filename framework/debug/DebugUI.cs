using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Vantor.UI;

namespace Vantor;

/// <summary>
/// The developer menu: named panels that other systems register into, a selector to switch between them, a
/// filter over the current panel's rows, and modal option lists. Tab (or a fourth finger landing) shows and
/// hides it; the digit keys pick the first nine panels. A production build removes the menu as soon as it is
/// created, so every registration finds no menu and does nothing.
/// </summary>
public class DebugUI : BehaviourSingleton<DebugUI>
{
    private const int DigitPanelCount = 9;

    /// <summary>The menu's rectangle, as wide as <see cref="maxRootWidth"/> at most.</summary>
    public RectTransform? root;

    /// <summary>Shown and hidden with the menu.</summary>
    public List<SceneObject> activeObjects = [];

    public float maxRootWidth = 450f;
    public SafeAreaCalculator? safeAreaCalculator;
    public Key toggleKeycode = Key.Tab;
    public WalletPanel? walletPanelTemplate;
    public SceneObject? panelContainer;
    public ScrollRect? panelScrollRect;

    /// <summary>Registered at start, in this order; the first <see cref="ActionPanel"/> is where actions land.</summary>
    public List<DebugPanel> initialPanels = [];

    public AnyTextLabel currentPanelLabel = new();
    public ActionView? panelSelectTemplate;
    public SceneObject? panelSelectContainer;
    public CanvasGroup? panelSelectCanvasGroup;
    public ActionPanel? actionModalTemplate;

    /// <summary>The filter field; emptied when another panel is chosen.</summary>
    public InputField? filterInput;

    private bool _isUIVisible;
    private DebugPanel? _currentPanel;
    private DebugPanel? lastNonModalPanel;
    private string lastFilterString = "";
    private readonly Dictionary<HashedString, DebugPanel> debugPanels = [];
    private readonly List<DebugPanel> debugPanelsSorted = [];
    private TouchToggle touchToggle;
    private Action<SafeAreaCalculator>? safeAreaHandler;

    /// <summary>The registered panels, in registration order.</summary>
    public IReadOnlyList<DebugPanel> panels => debugPanelsSorted;

    public DebugPanel? currentPanel => _currentPanel;

    public bool isCurrentPanelModal { get; private set; }

    /// <summary>The filter text the current panel shows.</summary>
    public string filterText => lastFilterString;

    public bool isUIVisible
    {
        get => _isUIVisible;
        set
        {
            _isUIVisible = value;
            foreach (var obj in activeObjects)
                if (EngineObject.IsLive(obj)) obj.SetActive(value);
        }
    }

    /// <summary>Opens or closes the panel selector; a closed selector neither shows nor takes taps.</summary>
    public bool isPanelSelectorOpen
    {
        set
        {
            if (panelSelectCanvasGroup is null) return;
            panelSelectCanvasGroup.Alpha = value ? 1f : 0f;
            panelSelectCanvasGroup.BlocksRaycasts = value;
            panelSelectCanvasGroup.Interactable = value;
        }
    }

    protected override void OnCreate()
    {
        if (ApplicationInfo.IsProductionBuild)
        {
            // Never registered as the menu, so nothing can reach it before it is gone.
            EngineObject.Destroy(SceneObject);
            return;
        }
        base.OnCreate();
        foreach (var template in initialPanels) AddPanel(template, null);
        UpdateRootTransform();
        if (safeAreaCalculator is not null)
        {
            safeAreaHandler = _ => UpdateRootTransform();
            safeAreaCalculator.onSafeAreaChanged += safeAreaHandler;
        }
        isUIVisible = false;
    }

    protected override void OnDestroy()
    {
        if (safeAreaCalculator is not null && safeAreaHandler is not null) safeAreaCalculator.onSafeAreaChanged -= safeAreaHandler;
        base.OnDestroy();
    }

    protected override void OnUpdate()
    {
        // Only the frame the fourth finger lands toggles, not every frame it stays down.
        var fourthTouchBegan = touchToggle.FourthTouchBegan(Input.TouchCount);
        if (Input.GetKeyDown(toggleKeycode) || fourthTouchBegan) isUIVisible = !isUIVisible;
        if (!_isUIVisible) return;
        // A digit typed into the filter field is text, not a panel choice.
        if (Input.SelectedTakesText) return;
        for (var i = 0; i < debugPanelsSorted.Count && i < DigitPanelCount; i++)
        {
            if (!Input.GetKeyDown(Key.Digit1 + i)) continue;
            SetCurrentPanel(debugPanelsSorted[i]);
            return;
        }
    }

    /// <summary>
    /// Registers a copy of the template under the name given, or the panel's own name, with a selector button;
    /// the first panel registered becomes the current one. Null, with an error, when the name is taken.
    /// </summary>
    public TPanel? AddPanel<TPanel>(TPanel? template, string? displayNameOverride = null) where TPanel : DebugPanel
    {
        var name = displayNameOverride ?? template?.defaultDisplayName;
        if (name is not null && IsTaken(name)) return null;
        var panel = DebugTemplate.Create(template, panelContainer ?? SceneObject);
        panel.SceneObject.SetActive(false);
        name ??= panel.defaultDisplayName;
        if (template is null && IsTaken(name))
        {
            EngineObject.DestroyImmediate(panel.SceneObject);
            return null;
        }
        panel.SceneObject.Name = name;
        panel.displayName = name;
        debugPanels[name] = panel;
        debugPanelsSorted.Add(panel);

        var choice = DebugTemplate.Create(panelSelectTemplate, panelSelectContainer ?? SceneObject);
        choice.SceneObject.SetActive(true);
        choice.SceneObject.Name = $"Panel Choice - {name}";
        choice.id = name;
        choice.text = $"{debugPanelsSorted.Count} - {name}";
        choice.action = () => SetCurrentPanel(panel);

        if (_currentPanel is null) SetCurrentPanel(panel);
        return panel;
    }

    private bool IsTaken(string name)
    {
        if (!debugPanels.ContainsKey(name)) return false;
        Engine.Diagnostics.Log.Error($"[DebugUI] The debug panel `{name}` already exists");
        return true;
    }

    /// <summary>The first registered panel of that type (or a derived one) and, when a name is given, of that name; none otherwise.</summary>
    public TPanel? FindPanel<TPanel>(string? name) where TPanel : DebugPanel
    {
        foreach (var panel in debugPanelsSorted)
            if (panel is TPanel typed && (string.IsNullOrEmpty(name) || panel.displayName == name)) return typed;
        return null;
    }

    /// <summary>Shows an unregistered panel in place of the current one until another is chosen or it is closed.</summary>
    public TPanel CreateModalPanel<TPanel>(TPanel? template, string? displayName) where TPanel : DebugPanel
    {
        var panel = DebugTemplate.Create(template, panelContainer ?? SceneObject);
        panel.SceneObject.Name = string.IsNullOrEmpty(displayName) ? "Modal" : $"Modal - {displayName}";
        SetCurrentPanel(panel);
        isCurrentPanelModal = true;
        if (!string.IsNullOrEmpty(displayName)) currentPanelLabel.SetTextIfNotNull(displayName);
        return panel;
    }

    /// <summary>Shows the panel: a modal panel it replaces is destroyed, a registered one is put away; its filter starts empty.</summary>
    public void SetCurrentPanel(DebugPanel panel)
    {
        if (EngineObject.IsLive(_currentPanel) && !ReferenceEquals(_currentPanel, panel))
        {
            if (isCurrentPanelModal) EngineObject.Destroy(_currentPanel.SceneObject);
            else
            {
                lastNonModalPanel = _currentPanel;
                _currentPanel.SceneObject.SetActive(false);
            }
        }
        _currentPanel = panel;
        panel.SceneObject.SetActive(true);
        isPanelSelectorOpen = false;
        isCurrentPanelModal = false;
        currentPanelLabel.SetTextIfNotNull(panel.displayName);
        if (panelScrollRect is not null)
        {
            panelScrollRect.Content = panel.SceneObject.Transform as RectTransform;
            panelScrollRect.StopMovement();
        }
        lastFilterString = "";
        filterInput?.SetTextWithoutNotify("");
        panel.OnFilterChanged("");
    }

    /// <summary>Leaves a modal panel for the panel shown before it, when that one is still there.</summary>
    public void RestoreLastNonModalPanel()
    {
        if (isCurrentPanelModal && EngineObject.IsLive(lastNonModalPanel)) SetCurrentPanel(lastNonModalPanel);
    }

    /// <summary>The filter field's text changed: the current panel shows what matches it.</summary>
    public void OnFilterInputChanged(string text)
    {
        text ??= "";
        _currentPanel?.OnFilterChanged(text);
        lastFilterString = text;
    }

    /// <summary>Fits the menu's width to its parent, never wider than <see cref="maxRootWidth"/>; the height stays.</summary>
    public void UpdateRootTransform()
    {
        if (root is null) return;
        var parentWidth = root.ParentRect?.Rect.Width ?? 0f;
        // A parent not yet laid out has no width to fit to: the menu keeps its widest.
        root.SetSizeWithCurrentAnchors(Axis.Horizontal, parentWidth > 0f ? MathF.Min(maxRootWidth, parentWidth) : maxRootWidth);
    }
}
