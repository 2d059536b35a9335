namespace Client.Framework;

/// <summary>Called with the live list of open forms after every processing of the form list.</summary>
public delegate void OnFormSorted(List<UIFormScript> inForms);
