namespace Client.Tests; public class Placeholder { [Fact] public void Builds() { } }
