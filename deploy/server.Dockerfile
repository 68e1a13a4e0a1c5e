# The game's backend as a container image. Build from the repository's root:
#   docker build -f deploy/server.Dockerfile -t ragdollcrash-server .
# The runtime image is Debian's (glibc): the engine's native file-type checks are built for glibc, so an
# Alpine (musl) image would not do.
FROM mcr.microsoft.com/dotnet/sdk:10.0 AS build
WORKDIR /src
COPY . .
RUN dotnet publish src/RagdollCrash.Server/RagdollCrash.Server.csproj -c Release -o /app --nologo

FROM mcr.microsoft.com/dotnet/aspnet:10.0
WORKDIR /app
COPY --from=build /app .
# server.json and the SQLite file live in /data, which the image's unprivileged user owns; mount a
# volume there to keep them.
RUN mkdir /data && chown "$APP_UID" /data
USER $APP_UID
VOLUME /data
EXPOSE 8080
# SIGTERM starts the graceful stop: runs in hand are finished or handed back within 5 s, inside the
# 10 s that `docker stop` waits.
STOPSIGNAL SIGTERM
# Arguments given to `docker run` come after these (e.g. --Verification:Workers 4).
ENTRYPOINT ["dotnet", "RagdollCrash.Server.dll", "--urls", "http://0.0.0.0:8080", "--data-dir", "/data"]
