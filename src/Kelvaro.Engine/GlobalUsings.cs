global using Random = Kelvaro.Engine.Random;
