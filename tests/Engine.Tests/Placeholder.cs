namespace Engine.Tests; public class Placeholder { [Fact] public void Builds() { } }
