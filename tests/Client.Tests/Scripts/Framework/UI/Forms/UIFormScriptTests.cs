/*
 * Covers the life of a single form: hide reasons, priority and sorting order, conversion between
 * screen and form units, fades on opening and closing, and the binding of child components. Tests
 * register a template with the settings under study, open it through the manager and read the
 * state back from the form or its canvas. Fades need frames to progress, because the manager's
 * tick advances them and a form with a fade-out stays in the manager's list until the fade is
 * over. Sorting order grows by 1000 per priority step and by 10 per place in the opening order.
 */
using Client.Framework;
using Engine.Animation;

namespace Client.Tests.Scripts.Framework.UI.Forms;

public sealed class UIFormScriptTests : FormTestBase
{
    /// <summary>
    /// Clips of 0.5 s that do not start by themselves, so the form's fade settings decide what
    /// plays. "Loop" never reaches an end, which the fade check has to cope with.
    /// </summary>
    private const string FadeClips = """
        { "type": "Animation", "playAutomatically": false, "clips": [
            { "name": "In", "length": 0.5, "wrapMode": "Once" }, { "name": "Out", "length": 0.5, "wrapMode": "Once" }, { "name": "Loop", "length": 0.5, "wrapMode": "Loop" } ] },
        { "type": "UIAnimationScript" }
        """;

    /// <summary>
    /// The Animator counterpart of the clips above, with two states of 0.5 s each.
    /// </summary>
    private const string FadeStates = """
        { "type": "Animator", "states": [ { "name": "In", "clip": { "length": 0.5 } }, { "name": "Out", "clip": { "length": 0.5 } } ] },
        { "type": "UIAnimatorScript" }
        """;

    [Fact]
    public void Hide_reasons_are_bits_and_the_form_shows_only_when_none_is_left()
    {
        RegisterForm("Forms/A");
        var form = Manager.OpenFromInResourceForm("Forms/A", false, false)!;
        form.Hide(enFormHideFlag.HideByCustom);
        form.Hide(enFormHideFlag.HideByOtherForm);
        // Removes one of two reasons. The form must stay hidden with its canvas off, because the
        // custom reason is still set.
        form.Appear(enFormHideFlag.HideByOtherForm);
        Assert.True(form.IsHided());
        Assert.False(form.IsCanvasEnabled());
        // Disturbs the order while the form is hidden, to prove that appearing writes the form's
        // own sorting order back to the canvas.
        form.Canvas!.sortingOrder = 5;
        form.Appear(enFormHideFlag.HideByCustom);
        Assert.False(form.IsHided());
        Assert.True(form.IsCanvasEnabled());
        Assert.Equal(form.GetSortingOrder(), form.Canvas.sortingOrder);
    }

    [Fact]
    public void Priority_changes_reorder_the_canvas_at_once_and_restore_to_the_template_value()
    {
        RegisterForm("Forms/A", "\"priority\": \"Priority2\"");
        var form = Manager.OpenFromInResourceForm("Forms/A", false, false)!;
        // Priority2 gives 12000 and the first place in the opening order adds 10.
        Assert.Equal(12010, form.Canvas!.sortingOrder);
        // Setting the current priority again changes nothing. The move to Priority7 raises the
        // order by five steps, from 12010 to 17010, without a frame in between.
        form.SetPriority(enFormPriority.Priority2);
        form.SetPriority(enFormPriority.Priority7);
        Assert.Equal(17010, form.Canvas.sortingOrder);
        // Goes back to the template's Priority2, not to some default.
        form.RestorePriority();
        Assert.Equal(12010, form.GetSortingOrder());
    }

    [Fact]
    public void Screen_values_convert_by_the_matched_side_and_stay_unchanged_otherwise()
    {
        RegisterForm("Forms/A");
        var form = Manager.OpenFromInResourceForm("Forms/A", false, false)!;
        form.canvasScaler!.matchWidthOrHeight = 0;
        // Half the 1624 × 750 reference on both sides, so one screen pixel equals two form units:
        // 40 becomes 80, and 80 converts back to 40. Matching by width or by height therefore
        // gives the same result.
        UI.SetScreenSize(812, 375);
        Assert.Equal(80f, form.ChangeScreenValueToForm(40));
        Assert.Equal(40f, form.ChangeFormValueToScreen(80));
        form.canvasScaler.matchWidthOrHeight = 1;
        Assert.Equal(80f, form.ChangeScreenValueToForm(40));
        // A mixed match value selects neither side, so values pass through unchanged and the scale
        // is 1. A missing scaler is treated the same way.
        form.canvasScaler.matchWidthOrHeight = 0.5f;
        Assert.Equal(40f, form.ChangeScreenValueToForm(40));
        Assert.Equal(1f, form.GetScreenScaleValue());
        form.canvasScaler = null;
        Assert.Equal(40f, form.ChangeScreenValueToForm(40));
    }

    [Fact]
    public void A_clip_fade_in_plays_until_its_length_and_a_fade_out_closes_the_form_when_it_ends()
    {
        RegisterForm("Forms/Fade", """
            "formFadeInAnimationType": "Animation", "formFadeInAnimationName": "In", "formFadeOutAnimationType": "Animation", "formFadeOutAnimationName": "Out"
            """, extraComponents: FadeClips);
        var form = Manager.OpenFromInResourceForm("Forms/Fade", false, false)!;
        var clips = form.GetComponent<UIAnimationScript>()!;
        var ends = new List<string>();
        Frame();
        Assert.True(form.IsInFadeIn());
        Assert.Equal("In", clips.GetCurrentAnimation());
        // Twenty steps of 0.05 s make 1 s, twice the clip length, so the fade-in must be over.
        Frames(20, 0.05f);
        Assert.False(form.IsInFadeIn());

        Manager.CloseForm(form);
        // Attached after the fade-in has ended, so the list records the fade-out clip alone.
        clips.animationEndCallBack = ends.Add;
        Frame(0.05f);
        Assert.True(form.IsInFadeOut());
        // Closing only starts the fade-out; the form remains open in the manager until the clip
        // ends.
        Assert.Contains(form, Manager.GetForms());
        Frames(20, 0.05f);
        Assert.DoesNotContain(form, Manager.GetForms());
        Assert.Equal(new[] { "Out" }, ends);
    }

    /// <summary>
    /// Neither case could ever finish by waiting for the clip: a loop has no end, and at time scale
    /// zero the clip does not advance. The fade-in is therefore over after two frames, about 0.03
    /// s, instead of the clip's 0.5 s.
    /// </summary>
    [Fact]
    public void At_time_scale_zero_or_with_a_looping_clip_the_fade_in_ends_at_the_first_check()
    {
        RegisterForm("Forms/Loop", "\"formFadeInAnimationType\": \"Animation\", \"formFadeInAnimationName\": \"Loop\"", extraComponents: FadeClips);
        var looping = Manager.OpenFromInResourceForm("Forms/Loop", false, false)!;
        Frame();
        Assert.True(looping.IsInFadeIn());
        Frame();
        Assert.False(looping.IsInFadeIn());

        RegisterForm("Forms/Frozen", "\"formFadeInAnimationType\": \"Animation\", \"formFadeInAnimationName\": \"In\"", extraComponents: FadeClips);
        var frozen = Manager.OpenFromInResourceForm("Forms/Frozen", false, false)!;
        Loop.Time.TimeScale = 0;
        Frames(2);
        Assert.False(frozen.IsInFadeIn());
    }

    [Fact]
    public void An_animator_fade_in_ends_after_one_cycle_and_a_missing_animator_fade_out_closes_at_once()
    {
        RegisterForm("Forms/States", "\"formFadeInAnimationType\": \"Animator\", \"formFadeInAnimationName\": \"In\"", extraComponents: FadeStates);
        var form = Manager.OpenFromInResourceForm("Forms/States", false, false)!;
        var states = form.GetComponent<UIAnimatorScript>()!;
        Frame(0.05f);
        Assert.True(form.IsInFadeIn());
        Assert.Equal("In", states.m_currentAnimatorStateName);
        // Nine steps of 0.05 s so far, 0.45 s in all, which is still within the 0.5 s state. Four
        // more make 0.65 s and complete the cycle.
        Frames(8, 0.05f);
        Assert.True(form.IsInFadeIn());
        Frames(4, 0.05f);
        Assert.Null(states.m_currentAnimatorStateName);
        // The animator script drops its state name first; the form's own fade flag is checked one
        // frame later.
        Frame(0.05f);
        Assert.False(form.IsInFadeIn());

        // Asks for an Animator fade-out on a form without an animator script. The close must not
        // wait for an animation that cannot play, so one frame is enough.
        RegisterForm("Forms/NoAnimator", "\"formFadeOutAnimationType\": \"Animator\", \"formFadeOutAnimationName\": \"Out\"");
        var bare = Manager.OpenFromInResourceForm("Forms/NoAnimator", false, false)!;
        Manager.CloseForm(bare);
        Frame();
        Assert.DoesNotContain(bare, Manager.GetForms());
    }

    [Fact]
    public void Components_are_bound_once_in_depth_first_order()
    {
        RegisterForm("Forms/Tree", children: """
            { "name": "A", "components": [ { "type": "RectTransform" }, { "type": "UICanvasScript" } ], "children": [ { "name": "A1", "components": [ { "type": "RectTransform" }, { "type": "UIEventScript" } ] } ] },
            { "name": "B", "components": [ { "type": "RectTransform" }, { "type": "UIEventScript" } ] }
            """);
        var form = Manager.OpenFromInResourceForm("Forms/Tree", false, false)!;
        // A child comes before its parent's next sibling, so A1 stands between A and B.
        Assert.Equal(new[] { "A", "A1", "B" }, form.UIComponents.Select(c => c.Name));
        // Repeats the binding by both routes. The count must stay at 3, since a component listed
        // twice would be handled twice.
        form.Initialize();
        form.InitializeComponent(form.SceneObject);
        Assert.Equal(3, form.UIComponents.Count);
        Assert.All(form.UIComponents, c => Assert.Same(form, c.belongedFormScript));
    }

    [Fact]
    public void A_nested_canvas_with_mask_particles_sorts_one_above_its_form_and_hides_by_layer()
    {
        RegisterForm("Forms/Nested", "\"priority\": \"Priority3\"", children: """
            { "name": "Effects", "components": [ { "type": "RectTransform" }, { "type": "Canvas" }, { "type": "UICanvasScript", "isNeedMaskParticle": true } ], "children": [ { "name": "Leaf", "components": [ { "type": "RectTransform" } ] } ] },
            { "name": "Plain", "components": [ { "type": "RectTransform" }, { "type": "Canvas", "sortingOrder": 7 }, { "type": "UICanvasScript" } ] }
            """);
        var form = Manager.OpenFromInResourceForm("Forms/Nested", false, false)!;
        // Adds four more entries to the opening order, then takes the form out and puts it back at
        // the end. It moves from first to fifth place, so Priority3 gives 13000 + 5 × 10 = 13050.
        for (var i = 0; i < 4; i++) Manager.AddToExistFormSequenceList(100 + i);
        Manager.RemoveFromExistFormSequenceList(form.GetSequence());
        Manager.AddToExistFormSequenceList(form.GetSequence());
        form.SetDisplayOrder(Manager.GetFormOpenOrder(form.GetSequence()));
        Assert.Equal(13050, form.GetSortingOrder());
        var effects = form.Transform.Find("Effects")!.SceneObject;
        // The canvas marked for mask particles follows its form at one above, 13051, while the
        // unmarked one keeps the 7 from its template.
        Assert.Equal(13051, effects.GetComponent<Engine.UI.Canvas>()!.sortingOrder);
        Assert.Equal(7, form.Transform.Find("Plain")!.SceneObject.GetComponent<Engine.UI.Canvas>()!.sortingOrder);
        form.Hide(enFormHideFlag.HideByCustom);
        // Hiding moves the nested canvas to layer 31 together with its descendants, which is why
        // the leaf is checked. Appearing brings the layer back to 5.
        Assert.Equal(31, form.Transform.Find("Effects/Leaf")!.SceneObject.Layer);
        form.Appear(enFormHideFlag.HideByCustom);
        Assert.Equal(5, effects.Layer);
    }
}
