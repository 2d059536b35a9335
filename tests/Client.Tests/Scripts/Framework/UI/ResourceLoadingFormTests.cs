/*
 * Covers the loading form's text, bar and percentage for each stage, its size and speed
 * formatting, and the way GameStartUISystem passes progress on to it. Open obtains the form
 * through the system and replaces its clock with the _now field, so tests move time by assigning
 * _now instead of waiting. Shown gathers the three visible values for comparison.
 */
using Client.Framework;

namespace Client.Tests.Scripts.Framework.UI;

public sealed class ResourceLoadingFormTests : LauncherUITestBase
{
    private DateTime _now = new(2026, 1, 1, 12, 0, 0);

    private ResourceLoadingForm Open()
    {
        var ui = GameStartUISystem.instance;
        ui.OpenResourceLoadingForm(false);
        var form = ui.GetResourceLoadingForm()!;
        // The lambda reads the field on each call, so later changes to _now reach the form without
        // setting Now again.
        form.Now = () => _now;
        return form;
    }

    private static (string Load, float Bar, string Percent) Shown(ResourceLoadingForm form) =>
        (form.m_loadText!.text, form.m_slider!.value, form.m_barText!.text);

    /// <summary>
    /// Percentages are cut, not rounded: 2/7 is 28.57 and shows 28%, 7/8 is 87.5 and shows 87%.
    /// Stages 1, 2 and 4 keep the bar at 0 even with counts of 3 out of 5. Stage 5 goes by bytes:
    /// 1048576 of 2097152 gives 50%, and a total of 0 gives a full bar.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0L, 0L, "配置加载中", 0f, "0%")]
    [InlineData(2, 5, 3, 0L, 0L, "版本检查中", 0f, "0%")]
    [InlineData(4, 5, 3, 0L, 0L, "资源检查中", 0f, "0%")]
    [InlineData(3, 3, 1, 0L, 0L, "正在进入主页 请稍等", 1f / 3, "33%")]
    [InlineData(3, 1, 0, 0L, 0L, "正在进入主页 请稍等", 0f, "0%")]
    [InlineData(5, 0, 0, 0L, 0L, "资源下载中...", 1f, "100%")]
    [InlineData(6, 7, 2, 0L, 0L, "加载表格配置中...", 2f / 7, "28%")]
    [InlineData(7, 8, 7, 0L, 0L, "正在编译着色器...", 7f / 8, "87%")]
    [InlineData(5, 0, 0, 2097152L, 1048576L, "资源下载中1024.00K/2.00M", 0.5f, "50%")]
    public void Each_stage_shows_its_text_bar_and_percentage(int stage, int total, int current, long totalSize, long currentSize,
        string text, float bar, string percent)
    {
        var form = Open();
        form.RefreshLoadingSchedule(stage, total, current, totalSize, currentSize);
        var (load, value, shown) = Shown(form);
        Assert.Equal(text, load);
        Assert.Equal(bar, value, 5);
        Assert.Equal(percent, shown);
    }

    [Fact]
    public void Unknown_stages_change_nothing_and_the_bar_holds_its_range()
    {
        var form = Open();
        form.RefreshLoadingSchedule(6, 4, 2, 0, 0);
        form.RefreshLoadingSchedule(9, 4, 4, 0, 0);
        Assert.Equal(("加载表格配置中...", 0.5f, "50%"), Shown(form));
        // 5 of 2 would be 2.5, so the bar and the percentage must be capped at full.
        form.RefreshLoadingSchedule(7, 2, 5, 0, 0);
        Assert.Equal(1f, form.m_slider!.value);
        Assert.Equal("100%", form.m_barText!.text);
    }

    /// <summary>
    /// A unit changes just above its boundary: 1048576 bytes still read as 1024.00K, and one byte
    /// more reads as 1.00M.
    /// </summary>
    [Theory]
    [InlineData(1048576L, "1024.00K")]
    [InlineData(1048577L, "1.00M")]
    [InlineData(1073741824L, "1024.00M")]
    [InlineData(1073741825L, "1.00G")]
    [InlineData(0L, "0.00K")]
    public void Sizes_read_in_K_M_and_G(long bytes, string text) => Assert.Equal(text, ResourceLoadingForm.FormatSize(bytes));

    [Theory]
    [InlineData(512.0, "512.00 B/s")]
    [InlineData(2048.0, "2.00 KB/s")]
    [InlineData(3145728.0, "3.00 MB/s")]
    [InlineData(-100.0, "-100.00 B/s")]
    public void Speeds_read_in_B_KB_and_MB_per_second(double speed, string text) => Assert.Equal(text, ResourceLoadingForm.FormatSpeed(speed));

    [Fact]
    public void Download_speed_is_sampled_at_most_once_a_second()
    {
        var form = Open();
        const long total = 10 * 1048576;
        form.RefreshLoadingSchedule(5, 0, 0, total, 0);
        Assert.Equal("资源下载中0.00K/10.00M", form.m_loadText!.text);

        _now = _now.AddSeconds(0.5);
        form.RefreshLoadingSchedule(5, 0, 0, total, 1048576);
        Assert.Equal("资源下载中1024.00K/10.00M", form.m_loadText.text);

        // One second after the first update, 2 MB have arrived, hence 2.00 MB/s. The update at 0.5
        // s came too early to show a speed.
        _now = _now.AddSeconds(0.5);
        form.RefreshLoadingSchedule(5, 0, 0, total, 2 * 1048576);
        Assert.Equal("资源下载中2.00M/10.00M      ( 2.00 MB/s )", form.m_loadText.text);
        Assert.Equal("20%", form.m_barText!.text);

        // At 0.2 s after the last sample the sizes move on but the speed text is kept.
        _now = _now.AddSeconds(0.2);
        form.RefreshLoadingSchedule(5, 0, 0, total, 3 * 1048576);
        Assert.Equal("资源下载中3.00M/10.00M      ( 2.00 MB/s )", form.m_loadText.text);
    }

    [Fact]
    public void Bytes_taken_back_never_show_as_a_negative_speed_and_the_next_sample_counts_from_the_lower_size()
    {
        var form = Open();
        const long total = 10 * 1048576;
        form.RefreshLoadingSchedule(5, 0, 0, total, 0);
        _now = _now.AddSeconds(1);
        form.RefreshLoadingSchedule(5, 0, 0, total, 2 * 1048576);
        Assert.Equal("资源下载中2.00M/10.00M      ( 2.00 MB/s )", form.m_loadText!.text);

        // The size falls from 2 MB to 1 MB, so the old speed stays, but 1 MB becomes the new base.
        // The next second adds 512 KB and shows 512.00 KB/s; measured from 2 MB it would be
        // negative.
        _now = _now.AddSeconds(1.5);
        form.RefreshLoadingSchedule(5, 0, 0, total, 1048576);
        Assert.Equal("资源下载中1024.00K/10.00M      ( 2.00 MB/s )", form.m_loadText.text);

        _now = _now.AddSeconds(1);
        form.RefreshLoadingSchedule(5, 0, 0, total, 1048576 + 512 * 1024);
        Assert.Equal("资源下载中1.50M/10.00M      ( 512.00 KB/s )", form.m_loadText.text);
    }

    [Fact]
    public void The_first_non_zero_total_stays_for_the_whole_run()
    {
        var ui = GameStartUISystem.instance;
        ui.UpdateResourceLoadingSchedule(5, 0, 0, 0, 0);
        Open();
        ui.UpdateResourceLoadingSchedule(5, 0, 0, 4 * 1048576, 1048576);
        // The later total of 8 MB is ignored, so 2 MB of 4 MB shows 50%. No speed appears because
        // _now stands still.
        ui.UpdateResourceLoadingSchedule(5, 0, 0, 8 * 1048576, 2 * 1048576);
        Assert.Equal(4 * 1048576, ui.TotalDownloadSizeBytes);
        Assert.Equal("资源下载中2.00M/4.00M", ui.GetResourceLoadingForm()!.m_loadText!.text);
        Assert.Equal("50%", ui.GetResourceLoadingForm()!.m_barText!.text);
    }

    [Fact]
    public void Updates_without_an_open_form_are_dropped()
    {
        var ui = GameStartUISystem.instance;
        // The update must neither throw nor open a form by itself.
        ui.UpdateResourceLoadingSchedule(6, 2, 1, 0, 0);
        Assert.Null(ui.GetResourceLoadingForm());
    }
}
