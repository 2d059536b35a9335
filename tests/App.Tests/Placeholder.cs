namespace App.Tests; public class Placeholder { [Fact] public void Builds() { } }
