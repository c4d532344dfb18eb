using System.Globalization;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>
/// The launcher's one dialog: a title, a message, an optional count-down and a row of buttons copied from a
/// template. Every launcher prompt shows in it; callers activate its object, then call <see cref="Init"/>.
/// </summary>
public sealed class HybridUI_MessageBox : Component
{
    public const string AtlasName = "initial_hybrid";

    // The count-down only informs: at zero it starts over rather than end anything.
    private const float CountDownRestart = 300f;

    public SpriteAtlas? atlas;

    // References set with the panel.
    public UIText? text_Title;
    public UIText? text_Desc;
    public UIText? text_Time;
    public SceneObject? _buttonTemplate;

    public readonly List<HybridUI_Button> buttonList = [];

    public float m_countDown;
    public bool m_showCountDown;

    // The whole seconds the label shows; the label changes once a second, not every frame.
    private long _shownSeconds = -1;

    /// <summary>Fills the dialog anew; without buttons it gets one "yes" button that closes it for good.</summary>
    public void Init(string message, string? title, int? countDown, ButtonInfo[]? infos)
    {
        if (string.IsNullOrEmpty(title))
            title = Multilanguage.GetString("warm_prompt");
        if (text_Title is not null)
            text_Title.Text = title;
        if (text_Desc is not null)
            text_Desc.Text = message ?? "";

        foreach (var shown in buttonList)
        {
            if (IsAlive(shown))
                Destroy(shown.Owner);
        }
        buttonList.Clear();

        if (infos is { Length: > 0 })
        {
            for (var i = 0; i < infos.Length; i++)
                AddButton(i, infos[i]);
        }
        else
        {
            AddButton(0, new ButtonInfo
            {
                Text = Multilanguage.GetString("yes"),
                btnBg = ButtonInfo.ButtonBlue,
                btnClickDefaultClose = true,
                // The game may have destroyed the dialog while it was hidden.
                Callback = box =>
                {
                    if (IsAlive(box))
                        Destroy(box.Owner);
                },
            });
        }
        LayOutButtons();

        if (countDown is { } seconds)
        {
            text_Time?.Owner.SetActive(true);
            m_countDown = seconds;
            m_showCountDown = true;
            _shownSeconds = -1;
            ShowCountDown();
        }
        else
        {
            text_Time?.Owner.SetActive(false);
            m_showCountDown = false;
        }
    }

    /// <summary>Adds one button at the end of the row; <paramref name="index"/> does not place it.</summary>
    public void AddButton(int index, ButtonInfo info)
    {
        if (_buttonTemplate is null || info is null)
            return;
        var copy = ButtonTemplateCopy.Create(_buttonTemplate);
        copy.SetActive(true);
        var button = copy.GetComponent<HybridUI_Button>();
        if (button is null)
        {
            Destroy(copy);
            EngineConsole.LogError($"The button template '{_buttonTemplate.Name}' carries no {nameof(HybridUI_Button)}.", this);
            return;
        }
        button.SetData(this, info);
        buttonList.Add(button);
    }

    /// <summary>The atlas's sprite of that name; null without an atlas or such a sprite.</summary>
    public Sprite? GetSprite(string spriteName) =>
        atlas is null || spriteName is null ? null : atlas.GetSprite(spriteName);

    protected override void OnWake()
    {
        _buttonTemplate?.SetActive(false);
        atlas = PackageResources.Load<SpriteAtlas>(AtlasName);
    }

    protected override void OnUpdate()
    {
        if (!m_showCountDown)
            return;
        m_countDown -= Clock.DeltaTime;
        if (m_countDown <= 0)
            m_countDown = CountDownRestart;
        ShowCountDown();
    }

    private void ShowCountDown()
    {
        var whole = WholeSeconds(m_countDown);
        if (text_Time is null || whole == _shownSeconds)
            return;
        _shownSeconds = whole;
        text_Time.Text = FormatWholeSeconds(whole);
    }

    private static long WholeSeconds(float seconds) => (long)Math.Max(0, Math.Floor(seconds));

    // Hours of the day, minutes and seconds; whole days are not shown.
    private static string FormatWholeSeconds(long whole) =>
        TimeSpan.FromSeconds(whole).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    // The copies sit side by side, centred on the template's place; the template's size gives the step.
    private void LayOutButtons()
    {
        var templateRect = _buttonTemplate?.GetComponent<UIRect>();
        if (templateRect is null)
            return;
        var step = templateRect.Size.X + ButtonSpacing;
        var first = -(buttonList.Count - 1) * step / 2;
        for (var i = 0; i < buttonList.Count; i++)
        {
            var rect = buttonList[i].Owner.GetComponent<UIRect>();
            if (rect is not null)
                rect.Position = new Vector2(templateRect.Position.X + first + i * step, templateRect.Position.Y);
        }
    }

    private const float ButtonSpacing = 24f;
}
