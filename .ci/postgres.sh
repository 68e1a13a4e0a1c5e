# Sourced by .ci/run: starts a throw-away PostgreSQL cluster for the tests, reached only through a socket in
# a private folder, exports RAGDOLLCRASH_TEST_POSTGRES for it and stops it when the shell exits.
# PostgreSQL refuses to run as root, so as root the cluster belongs to the 'postgres' user the package makes.
pg_bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)
if [ "$(id -u)" = 0 ]; then pg_owner=postgres; else pg_owner=$(id -un); fi
as_owner() { if [ "$(id -u)" = 0 ]; then runuser -u "$pg_owner" -- "$@"; else "$@"; fi; }
pg_dir=$(mktemp -d /tmp/ragdollcrash-pg.XXXXXX)
chown "$pg_owner" "$pg_dir"
chmod 700 "$pg_dir"
# A port nothing listens on; the cluster listens on no address at all, only on its socket (whose name holds the port).
pg_port=54329
while (exec 3<>"/dev/tcp/127.0.0.1/$pg_port") 2>/dev/null; do pg_port=$((pg_port + 1)); done
pg_stop() { as_owner "$pg_bin/pg_ctl" -D "$pg_dir/data" -m fast -w stop >/dev/null 2>&1 || true; rm -rf "$pg_dir"; }
trap pg_stop EXIT
# Trust on the socket is safe here: its folder is open to the cluster's owner and root only, and the
# cluster lives as long as this run.
as_owner "$pg_bin/initdb" -D "$pg_dir/data" -U "$pg_owner" --auth=trust -E UTF8 >/dev/null
as_owner "$pg_bin/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/log" -w \
  -o "-p $pg_port -k $pg_dir -c listen_addresses='' -c max_connections=300 -c fsync=off" start >/dev/null
export RAGDOLLCRASH_TEST_POSTGRES="Host=$pg_dir;Port=$pg_port;Username=$pg_owner;Database=postgres"
echo "PostgreSQL for the tests: $("$pg_bin/postgres" --version), socket in $pg_dir, port $pg_port"
