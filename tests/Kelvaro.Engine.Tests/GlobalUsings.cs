global using Kelvaro.Engine;
global using Random = Kelvaro.Engine.Random;
