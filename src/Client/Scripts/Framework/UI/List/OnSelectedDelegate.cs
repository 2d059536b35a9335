namespace Client.Framework;

/// <summary>Called when a list element becomes selected.</summary>
public delegate void OnSelectedDelegate();
